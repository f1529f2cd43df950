using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Timing;

/// <summary>
/// Runs the world's routines and delayed calls. Routines resume between frames (after the frame
/// step) or after a fixed step's physics; a routine stops when its behaviour's object is
/// deactivated or destroyed. Delayed calls survive deactivation and end with their object.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock _clock;
    private readonly List<Coroutine?> _frameWaits = [];
    private readonly List<Coroutine?> _fixedWaits = [];
    private readonly List<PendingCall> _calls = [];

    // Behaviours with unfinished routines; each keeps its own count (Behaviour.RoutineCount), so
    // stopping an object's routines asks no table.
    private int _owners;

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    /// <summary>Routines waiting for a frame, seconds or a fixed step.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (Coroutine? c in _frameWaits)
            {
                count += c is { IsDone: false } ? 1 : 0;
            }
            foreach (Coroutine? c in _fixedWaits)
            {
                count += c is { IsDone: false } ? 1 : 0;
            }
            return count;
        }
    }

    internal Coroutine? Start(Behaviour? owner, IEnumerator body)
    {
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Error($"[Routine] {owner} is inactive; the routine was not started.");
            return null;
        }
        var routine = new Coroutine(owner, body);
        if (owner is not null)
        {
            if (owner.RoutineCount++ == 0)
            {
                _owners++;
            }
        }
        Advance(routine);
        return routine;
    }

    internal void Stop(Coroutine routine) => Finish(routine);

    internal void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        StopOwned(_frameWaits, owner);
        StopOwned(_fixedWaits, owner);
        owner.RoutineCount = 0;
        _owners--;
    }

    /// <summary>Stops the routines of every behaviour on <paramref name="go"/> (deactivated or destroyed).</summary>
    internal void StopAllOn(GameObject go)
    {
        if (_owners == 0)
        {
            return;
        }
        List<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                StopAll(b);
            }
        }
    }

    internal void Invoke(Behaviour owner, string methodName, float delay)
    {
        Action<Behaviour>? method = DelayedCallers.Find(owner.GetType(), methodName);
        if (method is null)
        {
            Log.Error($"[Invoke] {owner.GetType().Name} has no parameterless method named {methodName}.");
            return;
        }
        _calls.Add(new PendingCall(owner, methodName, method, _clock.ElapsedTime + Math.Max(0f, delay)));
    }

    /// <summary>
    /// Looks up the method <paramref name="methodName"/> of behaviours of <paramref name="type"/> and
    /// makes room for <paramref name="pending"/> delayed calls waiting at once, so the first delayed
    /// calls of a round allocate nothing (scene-load work).
    /// </summary>
    public void PrepareInvoke(Type type, string methodName, int pending)
    {
        ArgumentNullException.ThrowIfNull(type);
        DelayedCallers.Find(type, methodName);
        _calls.EnsureCapacity(pending);
    }

    internal void CancelInvoke(Behaviour owner, string? methodName)
    {
        _calls.RemoveAll(c => c.Owner == owner && (methodName is null || c.Name == methodName));
    }

    internal bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (PendingCall call in _calls)
        {
            if (call.Owner == owner && call.Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Resumes routines waiting for the fixed step that just ended.</summary>
    internal void ResumeFixed() => ResumeList(_fixedWaits);

    /// <summary>Resumes routines waiting for a frame or for seconds, then runs due delayed calls.</summary>
    internal void ResumeFrame()
    {
        ResumeList(_frameWaits);
        RunDueCalls();
    }

    internal void Clear()
    {
        ForgetOwners(_frameWaits);
        ForgetOwners(_fixedWaits);
        _frameWaits.Clear();
        _fixedWaits.Clear();
        _calls.Clear();
        _owners = 0;
    }

    private void RunDueCalls()
    {
        int count = _calls.Count;
        int i = 0;
        while (i < count && i < _calls.Count)
        {
            PendingCall call = _calls[i];
            if (call.Owner.IsDestroyed)
            {
                _calls.RemoveAt(i);
                count--;
                continue;
            }
            if (_clock.ElapsedTime >= call.Due)
            {
                _calls.RemoveAt(i);
                count--;
                try
                {
                    call.Method(call.Owner);
                }
                catch (Exception e)
                {
                    // A delayed call that throws is logged and the frame goes on, in tests too.
                    Log.Error($"[Invoke] {call.Owner}.{call.Name} threw: {e}");
                }
                continue;
            }
            i++;
        }
    }

    private void ResumeList(List<Coroutine?> list)
    {
        int count = list.Count;
        bool holes = false;
        for (int i = 0; i < count; i++)
        {
            Coroutine? routine = list[i];
            if (routine is null)
            {
                holes = true;
                continue;
            }
            if (routine.IsDone)
            {
                list[i] = null;
                holes = true;
                continue;
            }
            if (routine.Owner is { } owner && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
            {
                list[i] = null;
                holes = true;
                Finish(routine);
                continue;
            }
            if (IsReady(routine))
            {
                list[i] = null;
                holes = true;
                Advance(routine);
            }
        }
        // A pass that found every routine still waiting leaves the list as it is. Holes it could not
        // see (a routine stopped behind it, or one that joined and was stopped during it) are skipped
        // like any hole and closed by the next pass.
        if (holes)
        {
            list.RemoveAll(static r => r is null);
        }
    }

    private bool IsReady(Coroutine routine) => routine.Kind switch
    {
        Coroutine.WaitKind.Frame => routine.YieldFrame < _clock.FrameCount,
        Coroutine.WaitKind.ScaledSeconds => _clock.ElapsedTime >= routine.WakeTime,
        Coroutine.WaitKind.RealSeconds => _clock.UnscaledElapsedTime >= routine.WakeTime,
        Coroutine.WaitKind.FixedStep => routine.YieldFrame < _clock.FixedStepCount,
        Coroutine.WaitKind.Routine => routine.Awaited is null || routine.Awaited.IsDone,
        _ => true,
    };

    private void Advance(Coroutine routine)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.Body.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"[Routine] {routine.Owner?.ToString() ?? "routine"} threw: {e}");
                Finish(routine);
                return;
            }
            if (!more || routine.IsDone)
            {
                Finish(routine);
                return;
            }
            switch (routine.Body.Current)
            {
                case WaitForSeconds wait:
                    routine.Kind = Coroutine.WaitKind.ScaledSeconds;
                    routine.WakeTime = _clock.ElapsedTime + wait.Seconds;
                    _frameWaits.Add(routine);
                    return;
                case WaitForSecondsRealtime wait:
                    routine.Kind = Coroutine.WaitKind.RealSeconds;
                    routine.WakeTime = _clock.UnscaledElapsedTime + wait.Seconds;
                    _frameWaits.Add(routine);
                    return;
                case WaitForFixedUpdate:
                    routine.Kind = Coroutine.WaitKind.FixedStep;
                    routine.YieldFrame = _clock.FixedStepCount;
                    _fixedWaits.Add(routine);
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    routine.Kind = Coroutine.WaitKind.Routine;
                    routine.Awaited = other;
                    _frameWaits.Add(routine);
                    return;
                case IEnumerator nested:
                    Coroutine? child = Start(routine.Owner, nested);
                    if (child is null || child.IsDone)
                    {
                        continue;
                    }
                    routine.Kind = Coroutine.WaitKind.Routine;
                    routine.Awaited = child;
                    _frameWaits.Add(routine);
                    return;
                default:
                    routine.Kind = Coroutine.WaitKind.Frame;
                    routine.YieldFrame = _clock.FrameCount;
                    _frameWaits.Add(routine);
                    return;
            }
        }
    }

    private void Finish(Coroutine routine)
    {
        if (routine.IsDone)
        {
            return;
        }
        routine.IsDone = true;
        if (routine.Owner is { RoutineCount: > 0 } owner && --owner.RoutineCount == 0)
        {
            _owners--;
        }
    }

    private static void ForgetOwners(List<Coroutine?> list)
    {
        foreach (Coroutine? routine in list)
        {
            if (routine?.Owner is { } owner)
            {
                owner.RoutineCount = 0;
            }
        }
    }

    private void StopOwned(List<Coroutine?> list, Behaviour owner)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } r && r.Owner == owner)
            {
                r.IsDone = true;
                list[i] = null;
            }
        }
    }

    private readonly record struct PendingCall(Behaviour Owner, string Name, Action<Behaviour> Method, double Due);
}
