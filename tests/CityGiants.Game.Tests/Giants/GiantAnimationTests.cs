/*
 * Checks the giants' animation: the punching layer with its alternating fists, the states that are
 * asked for by name, and the component that hides an object once its animation is over. Machine
 * puts an Animator with a given definition on a new object. One test calls the state behaviours by
 * hand; the timed ones set a bool or show the object and then step the host, since states, layer
 * weights and finish reports only move on with its frames.
 */
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.Giants;

public sealed class GiantAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);

    private static Animator Machine(AnimatorDefinition definition)
    {
        Animator animator = new GameObject("figure").AddComponent<Animator>();
        animator.Definition = definition;
        return animator;
    }

    /// <summary>
    /// The bool is toggled on each entry: one entry leaves it true, a second brings it back to
    /// false. The behaviours get a default state info, so only the animator and the layer index 1
    /// matter here.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Each_entry_into_a_punch_swaps_the_arm_and_lets_the_punching_layer_in(int entries, bool flipped)
    {
        Animator animator = Machine(GiantAnimations.Forms);
        var punch = new PunchStateBehaviour();

        for (int i = 0; i < entries; i++)
        {
            punch.OnStateEnter(animator, default, 1);
        }

        Assert.Equal(flipped, animator.GetBool("LeftRightPunch"));
        Assert.Equal(1f, animator.GetLayerWeight(1));
        // Entering idle takes the weight away again, so a resting punch layer no longer covers the
        // base layer.
        new IdleStateBehaviour().OnStateEnter(animator, default, 1);
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }

    [Fact]
    public void While_punch_is_set_the_fists_alternate_and_the_layer_rests_when_it_clears()
    {
        Animator animator = Machine(GiantAnimations.Forms);
        _host.StepFrames(1);
        Assert.Equal(0f, animator.GetLayerWeight(1));

        animator.SetBool("Punch", true);
        _host.StepFrames(2);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        // After two frames the blend into the punch may still be running, so the state counts as
        // current or as next.
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Punch") || animator.GetNextAnimatorStateInfo(1).IsName("Punch"));
        _host.StepSeconds(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("LeftRightPunch"));

        animator.SetBool("Punch", false);
        _host.StepSeconds(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Idle"));
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// States are looked up by the hash of their name, so a renamed state would not fail to
    /// compile; this test catches it. Layer 0 holds the whole-body states, layer 1 the fists.
    /// </summary>
    [Fact]
    public void The_forms_state_machine_has_every_state_the_giants_ask_for()
    {
        Animator animator = Machine(GiantAnimations.Forms);
        foreach (string state in (string[])["Idle", "Run", "Punch_2", "Fall", "Sweep Fall"])
        {
            Assert.True(animator.HasState(0, Animator.StringToHash(state)), state);
        }
        Assert.True(animator.HasState(1, Animator.StringToHash("Punch")));
        Assert.True(animator.HasState(1, Animator.StringToHash("LeftRightPunch")));
    }

    [Fact]
    public void A_transformation_plays_once_then_reports_and_hides_and_replays_when_shown_again()
    {
        Animator animator = Machine(GiantAnimations.Transformation);
        PlayAnimAndDisable player = animator.GameObject.AddComponent<PlayAnimAndDisable>();
        int finished = 0;
        player.OnFinish += () => finished++;

        // Together the two waits place the end of the clip between 1 and 1.3 seconds. Showing the
        // object again starts from the beginning, so the replay needs the full 1.3 seconds.
        _host.StepSeconds(1f);
        Assert.Equal(0, finished);
        Assert.True(player.GameObject.ActiveSelf);
        _host.StepSeconds(0.3f);
        Assert.Equal(1, finished);
        Assert.False(player.GameObject.ActiveSelf);

        player.GameObject.SetActive(true);
        _host.StepSeconds(1.3f);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_state_over_at_the_first_frame_reports_once_and_hides_in_that_frame()
    {
        // The clip is far shorter than a frame and does not loop, so its state is already over
        // when it is first looked at. It poses nothing, as only its length matters.
        PoseClips.Register(new PoseClip("Blink", 0.001f, loop: false, static (_, _) => { }));
        var definition = new AnimatorDefinition("blink");
        definition.AddLayer("Base").AddState("Blink");
        Animator animator = Machine(definition);
        PlayAnimAndDisable player = animator.GameObject.AddComponent<PlayAnimAndDisable>();
        // Must match the state in the definition and be set before the first frame, when the
        // player starts to watch for the end.
        player._stateName = "Blink";
        int finished = 0;
        player.OnFinish += () => finished++;

        _host.StepFrames(2);

        Assert.Equal(1, finished);
        Assert.False(player.GameObject.ActiveSelf);
        // More frames after hiding show that the finish is not reported a second time.
        _host.StepFrames(3);
        Assert.Equal(1, finished);
    }

    public void Dispose() => _host.Dispose();
}
