/*
 * Tests BakedAnimator, a player that takes clips by name and measures times and fades in seconds.
 * Make gives a player resting in Idle; a test then asks for clips, steps frames of 1/16 s on the
 * headless host and checks the current clip, the next clip and the time. Running players are rows
 * in the table of AnimationSystem.Current, and the last tests check that switching one off or
 * destroying it leaves the playback of the others untouched.
 */
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Animation;

public sealed class BakedAnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.0625f };

    public BakedAnimatorTests() => TestClips.Register();

    public void Dispose() => _host.Dispose();

    private static BakedAnimator Make()
    {
        BakedAnimator p = new GameObject("walker").AddComponent<BakedAnimator>();
        p.DefaultClip = TestClips.Idle;
        return p;
    }

    [Fact]
    public void Starts_in_idle_and_cross_fades_over_the_default_tenth_of_a_second()
    {
        BakedAnimator p = Make();
        Assert.Equal("Idle", p.CurrentClip);

        p.CrossFade("Run");
        _host.StepFrames(1);
        Assert.True(p.IsInTransition);
        // During a fade IsPlaying is true for the clip fading in, and that clip's time already
        // counts from the request.
        Assert.True(p.IsPlaying("Run"));
        _host.StepFrames(1); // 0.125 s > 0.1 s
        Assert.Equal("Run", p.CurrentClip);
        Assert.Equal(0.125f, p.Time);
    }

    [Fact]
    public void Asking_again_for_the_clip_playing_or_fading_in_changes_nothing()
    {
        BakedAnimator p = Make();
        p.CrossFade("Run", 0.5f);
        for (int i = 0; i < 4; i++)
        {
            _host.StepFrames(1);
            p.CrossFade("Run", 0.5f); // asked every step, as the mover does
        }
        _host.StepFrames(4); // 8 frames = 0.5 s after the first request
        Assert.Equal("Run", p.CurrentClip);
        Assert.False(p.IsInTransition);

        _host.StepFrames(3);
        p.CrossFade("Run");
        p.Play("Run");
        // 8 + 3 frames give 0.6875 s. Run lasts 0.6 s and loops, yet Time is not wrapped back, and
        // neither call above restarted it.
        Assert.Equal(0.6875f, p.Time);
    }

    [Theory]
    [InlineData("Run", -1f, "Run", 0.25f)]
    [InlineData("Sweep Fall", -1f, "Sweep Fall", 0f)]
    [InlineData("Sweep Fall", 0.3f, "Sweep Fall", 0.3f)]
    [InlineData("Run", 0.1f, "Run", 0.1f)]
    public void Play_switches_at_once_keeping_the_time_only_for_the_current_clip_with_a_negative_start(string clip, float start, string expectedClip, float expectedTime)
    {
        BakedAnimator p = Make();
        p.Play("Run");
        _host.StepFrames(4);

        // Run has played 4 frames, 0.25 s. A negative start keeps that time only when the clip
        // stays the same, so Sweep Fall begins at 0. A start of 0 or more is used as given, which
        // can also set Run back to 0.1.
        p.Play(clip, start);

        Assert.Equal(expectedClip, p.CurrentClip);
        Assert.False(p.IsInTransition);
        Assert.Equal(expectedTime, p.Time, 5);
    }

    [Fact]
    public void Interrupting_a_fade_continues_from_the_clip_that_was_fading_in()
    {
        BakedAnimator p = Make();
        p.CrossFade("Run", 1f);
        _host.StepFrames(2);
        // Run becomes the current clip at once and keeps its 0.125 s, while Idle, which was fading
        // out, is dropped.
        p.CrossFade("Sweep Fall", 1f);
        Assert.Equal("Run", p.CurrentClip);
        Assert.Equal(0.125f, p.Time);
        Assert.Equal("Sweep Fall", p.NextClip);
    }

    [Fact]
    public void Unknown_clip_is_reported_once_and_ignored()
    {
        BakedAnimator p = Make();
        p.CrossFade("Moonwalk");
        p.Play("Moonwalk");
        Assert.Equal("Idle", p.CurrentClip);
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Warning, "Moonwalk"));
    }

    // Running players keep their playback in the animation system's table; one switched off takes
    // it back, and the last row moves into its place. Speeds 1, 2, 0.5 and frames of 1/16 s keep
    // every time exact.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Players_switched_off_and_on_keep_their_own_playback_and_the_others_run_on(int off)
    {
        float[] speeds = [1f, 2f, 0.5f];
        var players = new BakedAnimator[speeds.Length];
        for (int i = 0; i < players.Length; i++)
        {
            players[i] = Make();
            players[i].Play("Run");
            players[i].Speed = speeds[i];
        }
        _host.StepFrames(2);

        // The cases switch off the first, the middle and the last player made, because a row moves
        // only when the one removed is not the last.
        players[off].GameObject.SetActive(false);
        players[off].CrossFade("Sweep Fall", 0.25f); // asked while off: fades once it runs again
        players[off].Speed = 4f;
        _host.StepFrames(4);

        for (int i = 0; i < players.Length; i++)
        {
            // The player that is off stays at 2 frames of its old speed; the speed of 4 set
            // meanwhile does not touch time already played. With speed 2 it stands at 0.25, where
            // running on would have given 0.75.
            Assert.Equal(i == off ? 2 * 0.0625f * speeds[i] : 6 * 0.0625f * speeds[i], players[i].Time);
            Assert.Equal("Run", players[i].CurrentClip);
        }
        Assert.Equal("Sweep Fall", players[off].NextClip);
        Assert.Equal(speeds.Length - 1, AnimationSystem.Current.Count);

        players[off].GameObject.SetActive(true);
        _host.StepFrames(1); // 0.25 s of fade at speed 4 in one frame
        Assert.Equal("Sweep Fall", players[off].CurrentClip);
        Assert.False(players[off].IsInTransition);
        Assert.Equal(0.25f, players[off].Time);
        for (int i = 0; i < players.Length; i++)
        {
            if (i != off)
            {
                Assert.Equal(7 * 0.0625f * speeds[i], players[i].Time);
            }
        }

        // Changes made while running reach the table: a new speed, a fade, a switch.
        int other = (off + 1) % players.Length;
        players[other].Speed = 0f;
        players[off].Play("Run", 0f);
        players[off].CrossFade("Idle", 0.125f);
        // At speed 4 two frames are 0.5 s, which finishes the 0.125 s fade and leaves Idle at 0.5.
        // Speed 0 holds the other player at its 7 frames.
        _host.StepFrames(2);
        Assert.Equal(7 * 0.0625f * speeds[other], players[other].Time);
        Assert.Equal("Idle", players[off].CurrentClip);
        Assert.Equal(0.5f, players[off].Time);
        Assert.Equal(speeds.Length, AnimationSystem.Current.Count);
    }

    [Fact]
    public void A_destroyed_player_leaves_the_table_and_the_one_moved_into_its_row_runs_on()
    {
        BakedAnimator first = Make();
        BakedAnimator second = Make();
        second.Play("Run");
        _host.StepFrames(1);

        GameObject.Destroy(first.GameObject);
        _host.StepFrames(2);

        Assert.Equal(1, AnimationSystem.Current.Count);
        // One frame before the destruction and two after it; a player that had taken over the
        // first one's playback would show Idle here.
        Assert.Equal(3 * 0.0625f, second.Time);
        Assert.Equal("Run", second.CurrentClip);
    }
}
