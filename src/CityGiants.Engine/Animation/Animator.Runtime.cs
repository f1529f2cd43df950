/*
 * Runs the installed state machine: each layer has a LayerRun holding its current state, the state
 * it may be fading into, and the hook calls still owed. Play, CrossFade and TryTransitions all end
 * in StartFade or SwitchNow, which only record the change; FireHooks calls the behaviours later,
 * from Advance. Advance fires owed hooks, moves the clocks, ends fades or tries transitions, then
 * fires hooks again. EvaluateLayer reads the same clocks when a pose is wanted. The indexes kept
 * here fit one definition only, so ResetState has to run whenever another is installed.
 */
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Animation;

// The running side of the state machine: layer clocks, fades, transitions and hooks.
public sealed partial class Animator
{
    // Set with every pending entry or exit, cleared when a round of hooks finds none left: most
    // frames enter and leave nothing, and then the hooks are not looked through at all.
    private bool _hooksPending;

    /// <summary>
    /// State fields are indexes into the layer's States, with -1 for none in Next and the two
    /// pending fields. A default struct would hold 0 there, which is a real state, so ResetState
    /// fills them in explicitly.
    /// </summary>
    private struct LayerRun
    {
        public int Current;
        /// <summary>
        /// Seconds on the animator's clock, not wrapped at the end of a loop; the state's own speed
        /// is applied only when the clip is sampled.
        /// </summary>
        public float Time;
        public int Next;
        public float NextTime;
        public float FadeElapsed;
        public float FadeDuration;
        /// <summary>
        /// A single slot, like PendingExit: if a layer changes twice before hooks run, the later
        /// write replaces the earlier one.
        /// </summary>
        public int PendingEnter;
        public int PendingExit;
    }

    // The run arrays keep their room from one definition to the next (a giant changes form on
    // level-ups), so installing a definition no bigger than one before allocates nothing.
    private void ResetState()
    {
        _poseDirty = true;
        if (_definition is null)
        {
            _layerCount = 0;
            return;
        }
        int pc = _definition.Parameters.Count;
        // The array only grows, so it can be longer than the parameter count; entries past that
        // count are leftovers that no index of this definition reaches.
        if (_values.Length < pc)
        {
            _values = new bool[Math.Max(pc, MinParameterRoom)];
        }
        for (int i = 0; i < pc; i++)
        {
            _values[i] = _definition.Parameters[i].DefaultValue;
        }
        int lc = _definition.Layers.Count;
        if (_layers.Length < lc)
        {
            _layers = new LayerRun[Math.Max(lc, MinLayerRoom)];
            // Sized from _layers, so the one length check above covers both arrays.
            _weights = new float[_layers.Length];
        }
        _layerCount = lc;
        for (int i = 0; i < lc; i++)
        {
            AnimatorLayer layer = _definition.Layers[i];
            int d = layer.DefaultIndex;
            // The default state owes an enter hook, fired by the next Advance; states running
            // before the reset get no exit hook.
            _layers[i] = new LayerRun { Current = d, Time = 0f, Next = -1, PendingEnter = d, PendingExit = -1 };
            _hooksPending = true;
            _weights[i] = i == 0 ? 1f : layer.DefaultWeight;
        }
    }

    private int Parameter(int id)
    {
        if (_definition is null)
        {
            return -1;
        }
        int i = _definition.ParameterIndex(id);
        if (i < 0 && ShouldWarn(id))
        {
            Log.Warning($"[Animator] {this} ({_definition.Name}) has no parameter with id {id}.");
        }
        return i;
    }

    /// <summary>
    /// Returns the state's index, or null after a warning. A negative layer is searched from layer
    /// 0 upward and overwritten with the layer found, so callers can index _layers with it
    /// afterwards.
    /// </summary>
    private int? Resolve(int stateHash, ref int layer, string? name)
    {
        if (_definition is null)
        {
            return null;
        }
        if (layer < 0)
        {
            for (int i = 0; i < _layerCount; i++)
            {
                int s = _definition.Layers[i].IndexOf(stateHash);
                if (s >= 0)
                {
                    layer = i;
                    return s;
                }
            }
        }
        else if (layer < _layerCount)
        {
            int s = _definition.Layers[layer].IndexOf(stateHash);
            if (s >= 0)
            {
                return s;
            }
        }
        // The XOR gives states other keys than parameters in the shared warning set, so an unknown
        // state and an unknown parameter of the same name are each reported.
        if (ShouldWarn(stateHash ^ 0x5a5a5a5a))
        {
            Log.Warning($"[Animator] {this} ({_definition.Name}) has no state \"{name ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" (layer {layer}).");
        }
        return null;
    }

    private void CrossFade(int stateHash, float normalizedDuration, int layer, float normalizedOffset, string? name)
    {
        if (Resolve(stateHash, ref layer, name) is not int target)
        {
            return;
        }
        ref LayerRun r = ref _layers[layer];
        // During a fade the source is the state being faded in, because StartFade continues from
        // that one. A duration of 0.25 from a 2 s state gives a 0.5 s fade.
        float sourceLength = StateOf(layer, r.Next >= 0 ? r.Next : r.Current).Length;
        float offset = float.IsNegativeInfinity(normalizedOffset) ? 0f : normalizedOffset * StateOf(layer, target).Length;
        StartFade(layer, target, Math.Max(0f, normalizedDuration) * sourceLength, offset);
    }

    private void Play(int stateHash, int layer, float normalizedTime, string? name)
    {
        if (Resolve(stateHash, ref layer, name) is not int target)
        {
            return;
        }
        ref LayerRun r = ref _layers[layer];
        // Without an explicit time, a settled current state is left alone. If it is fading out,
        // the call goes on, drops the fade and restarts it at 0.
        if (float.IsNegativeInfinity(normalizedTime) && r.Current == target && r.Next < 0)
        {
            return;
        }
        float time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * StateOf(layer, target).Length;
        SwitchNow(layer, target, time);
    }

    private void StartFade(int layer, int target, float seconds, float startTime)
    {
        ref LayerRun r = ref _layers[layer];
        // Repeating the request while the target fades in changes nothing, so a caller may ask
        // every frame without restarting the fade.
        if (r.Next == target)
        {
            return;
        }
        if (seconds <= 0f)
        {
            SwitchNow(layer, target, startTime);
            return;
        }
        if (r.Next >= 0)
        {
            // A new fade interrupts the running one: continue from the state it was heading to.
            r.PendingExit = r.Current;
            r.Current = r.Next;
            r.Time = r.NextTime;
        }
        r.Next = target;
        r.NextTime = startTime;
        r.FadeElapsed = 0f;
        r.FadeDuration = seconds;
        r.PendingEnter = target;
        _hooksPending = true;
        _poseDirty = true;
    }

    private void SwitchNow(int layer, int target, float time)
    {
        ref LayerRun r = ref _layers[layer];
        r.PendingExit = r.Next >= 0 ? r.Next : r.Current;
        r.Current = target;
        r.Time = time;
        r.Next = -1;
        r.PendingEnter = target;
        _hooksPending = true;
        _poseDirty = true;
    }

    private void Advance(float deltaTime)
    {
        if (_definition is null)
        {
            return;
        }
        // Reports changes made since the last step, such as a Play call or a reset, before any
        // clock moves.
        FireHooks();
        // A negative speed stops time rather than reversing it. Transitions are still tried when
        // dt is 0.
        float dt = Math.Max(0f, deltaTime * Speed);
        if (dt > 0f)
        {
            _poseDirty = true;
        }
        for (int i = 0; i < _layerCount; i++)
        {
            ref LayerRun r = ref _layers[i];
            r.Time += dt;
            if (r.Next >= 0)
            {
                r.NextTime += dt;
                r.FadeElapsed += dt;
                // The incoming state keeps its clock: after a 0.2 s fade begun at 0 it becomes
                // current at about 0.2 s, so its motion does not jump. Its own transitions wait
                // for the next step, as none are tried during a fade.
                if (r.FadeElapsed >= r.FadeDuration)
                {
                    r.PendingExit = r.Current;
                    _hooksPending = true;
                    r.Current = r.Next;
                    r.Time = r.NextTime;
                    r.Next = -1;
                }
            }
            else
            {
                TryTransitions(i);
            }
        }
        FireHooks();
    }

    private void TryTransitions(int layerIndex)
    {
        AnimatorLayer layer = _definition!.LayerArray[layerIndex];
        ref LayerRun r = ref _layers[layerIndex];
        // Any-state transitions come first, then the current state's own, each in the order added.
        AnimatorTransition[] leaving = layer.Leaving[r.Current];
        for (int t = 0; t < leaving.Length; t++)
        {
            AnimatorTransition tr = leaving[t];
            // Exit time counts passes of the state: 0.75 of a 2 s state opens at 1.5 s, and values
            // above 1 wait for later passes.
            if (tr.HasExitTime && r.Time / layer.StateLengths[r.Current] < tr.ExitTimeValue)
            {
                continue;
            }
            if (!ConditionsHold(tr))
            {
                continue;
            }
            // Only the transition taken uses up its triggers; one held back by exit time or
            // another condition leaves them set.
            ConsumeTriggers(tr);
            StartFade(layerIndex, tr.ToIndex, tr.Duration * layer.StateLengths[r.Current], 0f);
            return;
        }
    }

    /// <summary>
    /// Both arrays are filled in parallel by the layer's Seal. With no conditions the result is
    /// true, leaving exit time as the only gate.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition tr)
    {
        int[] parameters = tr.ConditionParameters;
        bool[] expected = tr.ConditionExpected;
        bool[] values = _values;
        for (int c = 0; c < parameters.Length; c++)
        {
            if (values[parameters[c]] != expected[c])
            {
                return false;
            }
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition tr)
    {
        int[] parameters = tr.ConditionParameters;
        for (int c = 0; c < parameters.Length; c++)
        {
            if (_definition!.Parameters[parameters[c]].Type == AnimatorParameterType.Trigger)
            {
                _values[parameters[c]] = false;
            }
        }
    }

    // Hooks may switch states themselves; a few rounds let such chains settle without looping forever.
    private void FireHooks()
    {
        if (!_hooksPending)
        {
            return;
        }
        // A round that finds nothing clears the flag. If the rounds run out first, the flag stays
        // set and the next FireHooks carries on.
        for (int round = 0; round < MaxHookRounds; round++)
        {
            bool any = false;
            for (int i = 0; i < _layerCount; i++)
            {
                ref LayerRun r = ref _layers[i];
                if (r.PendingExit >= 0)
                {
                    int s = r.PendingExit;
                    // Cleared before the calls, so a switch made inside a hook can fill the slot
                    // again and be picked up in the next round.
                    r.PendingExit = -1;
                    any = true;
                    AnimatorState state = StateOf(i, s);
                    for (int b = 0; b < state.Behaviours.Count; b++)
                    {
                        state.Behaviours[b].OnStateExit(this, Info(i, s, 0f), i);
                    }
                }
                if (r.PendingEnter >= 0)
                {
                    int s = r.PendingEnter;
                    r.PendingEnter = -1;
                    any = true;
                    AnimatorState state = StateOf(i, s);
                    // A state entered by a fade runs on NextTime, one entered at once on Time.
                    float time = _layers[i].Next == s ? _layers[i].NextTime : _layers[i].Time;
                    for (int b = 0; b < state.Behaviours.Count; b++)
                    {
                        state.Behaviours[b].OnStateEnter(this, Info(i, s, time), i);
                    }
                }
            }
            if (!any)
            {
                _hooksPending = false;
                return;
            }
        }
    }

    private AnimatorState StateOf(int layer, int index) => _definition!.Layers[layer].States[index];

    private AnimatorStateInfo Info(int layer, int index, float time)
    {
        AnimatorState s = StateOf(layer, index);
        float length = s.Length;
        // Normalized time is not wrapped: 3 s into a 2 s state gives 1.5. A state without length
        // reports 1, a finished pass.
        return new AnimatorStateInfo(s.NameHash, s.FullPathHash, length > 0f ? time / length : 1f, length, s.Loop, s.Speed);
    }

    // Poses the layer into `into`; returns how much of it counts (fades to or from an empty state count partly).
    private float EvaluateLayer(int layer, RigPose into)
    {
        LayerRun r = _layers[layer];
        AnimatorState current = StateOf(layer, r.Current);
        AnimatorState? next = r.Next >= 0 ? StateOf(layer, r.Next) : null;
        float fade = next is null ? 0f : r.FadeDuration <= 0f ? 1f : Math.Clamp(r.FadeElapsed / r.FadeDuration, 0f, 1f);
        bool hasCurrent = current.Clip is not null;
        bool hasNext = next?.Clip is not null;
        if (hasCurrent)
        {
            current.Clip!.Evaluate(r.Time * current.Speed, current.Loop, into);
            if (!hasNext)
            {
                // Fading to an empty state lets the layers below show through: a quarter into the
                // fade this returns 0.75. With no fade running it returns 1.
                return 1f - fade;
            }
            // The second pose needs its own buffer, so `into` must not be _scratch.
            next!.Clip!.Evaluate(r.NextTime * next.Speed, next.Loop, _scratch);
            into.BlendToward(_scratch, fade);
            return 1f;
        }
        if (hasNext)
        {
            next!.Clip!.Evaluate(r.NextTime * next.Speed, next.Loop, into);
            return fade;
        }
        into.Reset();
        return 0f;
    }
}
