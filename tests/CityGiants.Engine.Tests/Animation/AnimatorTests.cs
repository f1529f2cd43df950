/*
 * Tests how the state-machine Animator changes states, runs entry hooks and resets itself, on a
 * headless host whose frames are stepped by hand. Most tests build a definition with GiantLike,
 * install it on a new object through MakeAnimator, step frames and read the state info back.
 * Clocks move only in those steps, so expected values come from frame counts: 16 frames are 1 s.
 * Layer 0 moves the body and layer 1 the punching arms, whose hooks change parameters and weights
 * while a state is being entered.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    // 1/16 s frames keep the clocks exact in binary floating point.
    private readonly HeadlessHost _host = new() { FrameDelta = 0.0625f };

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. AddState looks its
    /// clip up at once and throws KeyNotFoundException for an unknown name, so the clips must be
    /// registered before a definition is built.
    /// </summary>
    public AnimatorTests() => TestClips.Register();

    public void Dispose() => _host.Dispose();

    private sealed class PunchHook : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // The index is fixed, not taken from layerIndex, so this hook fits only a definition
            // whose second layer holds the punches.
            animator.SetLayerWeight(1, 1f);
            animator.SetBool("LeftRightPunch", !animator.GetBool("LeftRightPunch"));
        }
    }

    private sealed class IdleHook : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetLayerWeight(1, 0f);
    }

    private sealed class Recorder : StateBehaviour
    {
        public List<string> Entered { get; } = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Entered.Add($"{layerIndex}:{(stateInfo.IsName("Idle") ? "Idle" : stateInfo.IsName("Run") ? "Run" : "?")}");
    }

    /// <summary>
    /// Builds a new definition on each call, since installing one locks it. Transition lengths are
    /// shares of the source state's length: Idle to Run takes 0.25 × 2 s = 0.5 s. The recorder,
    /// when given, is shared by Idle and Run, so their entries land in one list in the order they
    /// happen.
    /// </summary>
    private static AnimatorDefinition GiantLike(Recorder? recorder = null)
    {
        var def = new AnimatorDefinition("Giant")
            .AddBool("Run")
            .AddBool("LeftRightPunch")
            .AddTrigger("Punch");
        AnimatorLayer body = def.AddLayer("Base Layer");
        AnimatorState idle = body.AddState("Idle");
        AnimatorState run = body.AddState("Run");
        // No transition leaves Fall, so no parameter can move the layer out of it; tests rely on
        // this to let its clock run on.
        body.AddState("Fall");
        body.AddState("Punch_2");
        body.AddTransition("Idle", "Run", 0.25f).When("Run");
        body.AddTransition("Run", "Idle", 0.25f).When("Run", false);
        body.AddTransition("Punch_2", "Idle", 0.2f).AfterExitTime(1f);
        if (recorder is not null)
        {
            idle.AddBehaviour(recorder);
            run.AddBehaviour(recorder);
        }
        AnimatorLayer arms = def.AddLayer("Punching", 0f, BodyMask.UpperBody);
        // An empty clip name makes a state without a clip. With the argument left out, the state's
        // own name is used as the clip, as for Punch below.
        arms.AddState("Empty", "").AddBehaviour(new IdleHook());
        arms.AddState("Punch").AddBehaviour(new PunchHook());
        arms.AddTransition("Empty", "Punch", 0f).When("Punch");
        // A used-up trigger reads false, so this way back opens on its own after a punch started
        // with SetTrigger.
        arms.AddTransition("Punch", "Empty", 0f).When("Punch", false);
        return def;
    }

    private static Animator MakeAnimator(AnimatorDefinition definition)
    {
        var go = new GameObject("giant");
        Animator a = go.AddComponent<Animator>();
        a.Definition = definition;
        return a;
    }

    [Fact]
    public void Cross_fade_lasts_its_share_of_the_source_length_and_the_target_keeps_its_own_clock()
    {
        Animator a = MakeAnimator(GiantLike());
        _host.StepFrames(16); // Idle (2 s) half way
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        a.CrossFade("Fall", 0.25f, 0); // 0.25 × 2 s = 0.5 s fade
        // 4 frames are 0.25 s, half the fade. Until it ends, the source stays the current state
        // and the target is the next one; Fall, 1 s long, has already run to 0.25.
        _host.StepFrames(4);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Fall"));
        Assert.Equal(0.25f, a.GetNextAnimatorStateInfo(0).NormalizedTime, 4);

        _host.StepFrames(4);
        AnimatorStateInfo fall = a.GetCurrentAnimatorStateInfo(0);
        Assert.False(a.IsInTransition(0));
        Assert.True(fall.IsName("Fall"));
        Assert.True(fall.IsName("Base Layer.Fall"));
        Assert.Equal(1f, fall.Length);
        Assert.Equal(0.5f, fall.NormalizedTime, 4);

        // A state that does not loop keeps counting past its end (the transformation check reads ≥ 1).
        _host.StepFrames(16);
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Cross_fade_to_the_state_already_fading_in_does_not_restart_it()
    {
        Animator a = MakeAnimator(GiantLike());
        _host.StepFrames(1);
        a.CrossFade("Punch_2", 0.1f); // layer −1: the first layer that has the state
        _host.StepFrames(1);
        // If this call restarted the fade, the target would have run for one frame only, 0.0625 /
        // 0.45, instead of two.
        a.CrossFade("Punch_2", 0.1f);
        _host.StepFrames(1);
        Assert.Equal(0.125f / 0.45f, a.GetNextAnimatorStateInfo(0).NormalizedTime, 4);

        _host.StepFrames(2); // the 0.2 s fade (0.1 of Idle's 2 s) is over
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Punch_2"));
        // Punch_2 passes 0.45 s in the eighth frame after the first request (0.5 s). The way back
        // takes 0.2 × 0.45 s = 0.09 s, which fits into the two frames left of the ten.
        _host.StepFrames(6); // past its end (0.45 s): the exit-time transition fades back to Idle
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Bool_parameters_drive_transitions_and_triggers_are_used_up()
    {
        Animator a = MakeAnimator(GiantLike());
        int run = Animator.StringToHash("Run");
        _host.StepFrames(1);

        a.SetBool(run, true);
        _host.StepFrames(1);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Run"));
        _host.StepFrames(10);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        a.SetTrigger("Punch");
        _host.StepFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Punch"));
        Assert.False(a.GetBool("Punch"));

        a.SetTrigger("Punch");
        a.ResetTrigger("Punch");
        Assert.False(a.GetBool("Punch"));
    }

    [Fact]
    public void Entry_hooks_run_for_default_states_transitions_and_cross_fades()
    {
        var recorder = new Recorder();
        Animator a = MakeAnimator(GiantLike(recorder));
        // Installing a definition runs no hook yet; the default state's entry waits for the first
        // frame.
        Assert.Empty(recorder.Entered);

        _host.StepFrames(1);
        Assert.Equal(["0:Idle"], recorder.Entered);

        a.SetBool("Run", true);
        _host.StepFrames(1);
        // Run's hook ran when its fade began, not when it ended, and this call cuts that fade
        // short after one frame. Idle then counts as entered anew, although it was still fading
        // out.
        a.CrossFade("Idle", 0.1f, 0);
        _host.StepFrames(1);
        Assert.Equal(["0:Idle", "0:Run", "0:Idle"], recorder.Entered);
    }

    // Each state's hook switches on to the next one. The hooks settle a few rounds of such a chain
    // at each look (before and after the clocks move); what is still waiting then enters at the
    // next look, in order, none lost and none entered twice, and a settled chain stays quiet.
    private sealed class ChainHook(List<string> log, string? next) : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            log.Add(next is null ? "last" : $"to {next}");
            if (next is not null)
            {
                // Play makes the next state current right away but leaves its hook for a later
                // round, so the hooks do not nest.
                animator.Play(next);
            }
        }
    }

    [Fact]
    public void A_chain_of_entry_hooks_longer_than_a_look_goes_on_at_the_next_look()
    {
        const int STATES = 11;
        var log = new List<string>();
        var def = new AnimatorDefinition("Chain");
        AnimatorLayer layer = def.AddLayer("Base Layer");
        for (int i = 0; i < STATES; i++)
        {
            layer.AddState($"S{i}", "").AddBehaviour(new ChainHook(log, i + 1 < STATES ? $"S{i + 1}" : null));
        }
        Animator a = MakeAnimator(def);

        // Eight entries fit into the first frame, S0 to S7. That leaves S8, S9 and S10 for the
        // second, and S10 ends the chain because its next is null.
        _host.StepFrames(1);
        Assert.Equal([.. Enumerable.Range(1, 8).Select(i => $"to S{i}")], log);
        // S7's hook already switched to S8; its entry waits for the next look.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("S8"));
        _host.StepFrames(1);
        Assert.Equal([.. Enumerable.Range(1, 10).Select(i => $"to S{i}"), "last"], log);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("S10"));
        _host.StepFrames(3);
        Assert.Equal(STATES, log.Count);

        // A switch made between frames is entered at the next one.
        a.Play("S9");
        _host.StepFrames(1);
        Assert.Equal(["to S10", "last"], log[STATES..]);
    }

    [Fact]
    public void Punch_hook_raises_the_upper_layer_and_alternates_the_arm_while_the_idle_hook_lowers_it()
    {
        Animator a = MakeAnimator(GiantLike());
        _host.StepFrames(1);
        Assert.Equal(0f, a.GetLayerWeight(1));

        a.SetBool("Punch", true);
        _host.StepFrames(1);
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.True(a.GetBool("LeftRightPunch"));

        a.SetBool("Punch", false);
        _host.StepFrames(1);
        Assert.Equal(0f, a.GetLayerWeight(1));

        a.SetBool("Punch", true);
        _host.StepFrames(1);
        Assert.False(a.GetBool("LeftRightPunch")); // two entries: back where it started
    }

    [Fact]
    public void Play_switches_at_once_and_keeps_the_time_of_the_current_state()
    {
        Animator a = MakeAnimator(GiantLike());
        _host.StepFrames(8);
        // Without a start time, asking for the current state leaves its clock alone: 8 frames are
        // 0.5 s, and 0.5 / 2 = 0.25.
        a.Play("Idle");
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        a.Play("Fall", 0, 0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        Animator a = MakeAnimator(GiantLike());
        _host.StepFrames(1);
        for (int i = 0; i < 3; i++)
        {
            a.CrossFade("Dance", 0.1f);
            a.SetBool("Jump", true);
            a.SetLayerWeight(5, 1f);
        }
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetBool("Jump"));
        // Nine bad calls give three warnings, one each for Dance, Jump and layer 5. Reading Jump
        // just above adds none.
        Assert.Equal(3, _host.LogSink.Count(CityGiants.Engine.Diagnostics.LogLevel.Warning, "[Animator]"));
    }

    [Fact]
    public void Reactivation_starts_over_from_the_default_state_and_time_scale_zero_freezes_the_clock()
    {
        Animator a = MakeAnimator(GiantLike());
        _host.StepFrames(1);
        a.Play("Fall");
        a.SetBool("Run", true);
        Time.TimeScale = 0f;
        _host.StepFrames(10);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Time.TimeScale = 1f;

        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        // No frame is stepped before these checks, so switching the object off and on has by
        // itself restored the default state and the parameter defaults.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetBool("Run"));
    }

    [Fact]
    public void Definitions_are_checked_when_installed_and_cannot_change_afterwards()
    {
        var broken = new AnimatorDefinition("Broken");
        AnimatorLayer layer = broken.AddLayer("Base");
        layer.AddState("Idle");
        // AddTransition accepts a target that does not exist; the names are checked only when the
        // definition is installed.
        layer.AddTransition("Idle", "Nowhere");
        var go = new GameObject("x");
        Animator a = go.AddComponent<Animator>();
        Assert.Throws<InvalidOperationException>(() => a.Definition = broken);

        AnimatorDefinition ok = GiantLike();
        a.Definition = ok;
        Assert.Throws<InvalidOperationException>(() => ok.AddBool("Late"));
        Assert.Throws<KeyNotFoundException>(() => new AnimatorDefinition("d").AddLayer("l").AddState("NoSuchClip"));
    }

    [Fact]
    public void Parameter_ids_are_stable_hashes_of_the_names()
    {
        Assert.Equal(Animator.StringToHash("Punch"), Animator.StringToHash("Punch"));
        Assert.NotEqual(Animator.StringToHash("Punch"), Animator.StringToHash("Punch_2"));
        Assert.NotEqual(0, Animator.StringToHash(""));
    }

    // A form with one layer and one flag (set by default), installed over and under the two-layer giant.
    private static AnimatorDefinition Small()
    {
        // Run starts true here and false in the giant, so its value tells whose defaults are in
        // force.
        var def = new AnimatorDefinition("Small").AddBool("Run", defaultValue: true);
        def.AddLayer("Base Layer").AddState("Idle");
        return def;
    }

    [Theory]
    [InlineData("giant small", 1)]
    [InlineData("small giant", 2)]
    [InlineData("giant small giant", 2)]
    [InlineData("small giant small", 1)]
    public void Each_installed_definition_starts_afresh_whatever_was_installed_before(string order, int layers)
    {
        AnimatorDefinition giant = GiantLike();
        AnimatorDefinition small = Small();
        var a = new GameObject("giant").AddComponent<Animator>();
        foreach (string name in order.Split(' '))
        {
            a.Definition = name == "giant" ? giant : small;
            _host.StepFrames(3);
            // Leave some state behind for the next definition to clear.
            a.SetBool("Run", !a.GetBool("Run"));
            a.SetLayerWeight(a.LayerCount - 1, 0.5f);
            a.CrossFade("Idle", 0.5f, 0);
        }
        // This installs the definition the loop ended with once more, so even the same instance
        // must clear the flipped flag and the changed weight.
        a.Definition = order.EndsWith("giant", StringComparison.Ordinal) ? giant : small;

        Assert.Equal(layers, a.LayerCount);
        Assert.Equal(layers == 1, a.GetBool("Run"));
        Assert.Equal(1f, a.GetLayerWeight(0));
        // The giant's punching layer starts at no weight; the small form has no second layer.
        Assert.Equal(0f, a.GetLayerWeight(1));
        // An index past the last layer reads as not in transition instead of throwing: 2 is past
        // both definitions, 1 is past the small one.
        Assert.False(a.IsInTransition(0));
        Assert.False(a.IsInTransition(1));
        Assert.False(a.IsInTransition(2));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(layers == 2, a.HasState(1, Animator.StringToHash("Punch")));
    }
}
