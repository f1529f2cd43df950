/*
 * Steps a headless host frame by frame and checks what tweens do to scales, positions and values
 * behind a getter and setter. The early tests cover timing, easing, time scale, killing and
 * destroyed objects. The later ones compare two ways to start the same motion: calls whose tween
 * the caller may hold, and the "AndForget" calls, whose tweens go back to a list of spares and are
 * used again. Helpers such as TwoShakes record the motion once in each way, and the two recordings
 * must be exactly equal, so any state left in a used tween shows up as a difference.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;
using CityGiants.Engine.Tweening;

namespace CityGiants.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// With 0.1 seconds a frame, durations turn into small frame counts: 0.5 seconds is five
    /// frames.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame count is (delay + duration) / 0.1, so 0.3 + 0.5 gives 8. The last row has neither
    /// delay nor duration, and its tween finishes in the first frame it sees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 5)]
    [InlineData(0.3f, 0.5f, 8)]
    [InlineData(0.5f, 0.2f, 7)]
    [InlineData(0f, 0f, 0)]
    public void A_tween_reaches_its_target_exactly_at_delay_plus_duration(float delay, float duration, int frames)
    {
        var t = new GameObject("box").Transform;
        bool completed = false;
        Tween.Scale(t, 3f, duration).SetDelay(delay).OnComplete(() => completed = true);

        // Checks the frame just before the end. A tween of no length has no such frame, so that
        // row skips this.
        if (frames > 0)
        {
            _host.StepFrames(frames - 1);
            Assert.False(completed);
            Assert.NotEqual(new Vector3(3f), t.LocalScale);
        }
        _host.StepFrames(1);

        Assert.True(completed);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_the_default_ease_is_out_quad()
    {
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetDelay(0.2f);
        _host.StepFrames(1);
        // Changed from outside while the delay still runs. Had the start been read when the tween
        // was made, the half-way value would be 0 + 10 * 0.75 = 7.5, not 8.
        value = 2f;
        _host.StepFrames(1);
        // The frame that ends the delay reads the start value but does not move it yet.
        Assert.Equal(2f, value);

        _host.StepFrames(5);

        // Half way: 2 + 8 * OutQuad(0.5) = 2 + 8 * 0.75.
        Assert.Equal(8f, value, 4);
    }

    /// <summary>
    /// At one half, OutQuad gives 1 - 0.5 * 0.5 = 0.75 and OutCubic gives 1 - 0.5 * 0.5 * 0.5 =
    /// 0.875. The in-out eases are symmetric and pass through 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Eases_start_at_zero_end_at_one_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_and_unscaled_ones_go_on()
    {
        var scaled = new GameObject("scaled").Transform;
        var unscaled = new GameObject("unscaled").Transform;
        Tween.Scale(scaled, 2f, 0.5f);
        Tween.Scale(unscaled, 2f, 0.5f).SetUnscaled();
        // Set after both tweens have been made, so the time scale has to be read as the frames go
        // by and not at the start of a tween.
        Time.TimeScale = 0f;

        _host.StepFrames(5);

        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.Equal(new Vector3(2f), unscaled.LocalScale);
    }

    [Fact]
    public void A_vector_tween_moves_all_three_axes()
    {
        Vector3 offset = new(0, 2, -4);
        Tween.To(() => offset, v => offset = v, new Vector3(1, 4, -8), 0.5f).SetEase(Ease.Linear);

        _host.StepFrames(2);
        // Two frames of five are 0.4 of the way: 0 + 0.4 * 1, 2 + 0.4 * 2 and -4 + 0.4 * -4 give
        // 0.4, 2.8 and -5.6.
        Assert.True(Vector3.Distance(new Vector3(0.4f, 2.8f, -5.6f), offset) < 1e-4f, $"offset {offset}");
        _host.StepFrames(3);
        Assert.Equal(new Vector3(1, 4, -8), offset);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_without_completion_unless_asked()
    {
        var go = new GameObject("box");
        int completions = 0;
        Tween.Scale(go.Transform, 2f, 1f).OnComplete(() => completions++);
        Tween.ShakePosition(go.Transform, 1f, 0.5f).OnComplete(() => completions++);
        var other = new GameObject("other").Transform;
        Tween.Scale(other, 2f, 1f).OnComplete(() => completions++);
        _host.StepFrames(2);

        // The tweens were started on the transform but are killed through its game object. The
        // scale and the shake make 2; the tween on the other object is not counted.
        Assert.Equal(2, Tween.Kill(go));
        _host.StepFrames(20);
        // Twenty frames are twice the length of the longest tween, so the 1 is the other object's
        // completion and the killed tweens added nothing.
        Assert.Equal(1, completions);
        Assert.NotEqual(new Vector3(2f), go.Transform.LocalScale);

        Tweener late = Tween.Scale(go.Transform, 5f, 1f).OnComplete(() => completions++);
        // Asked to complete, the kill jumps to the target and runs the callback at once, without a
        // frame in between.
        late.Kill(complete: true);
        Assert.Equal(new Vector3(5f), go.Transform.LocalScale);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Tweens_on_destroyed_objects_stop_quietly()
    {
        var go = new GameObject("doomed");
        float fill = 1f;
        bool completed = false;
        Tween.Scale(go.Transform, 2f, 0.5f).OnComplete(() => completed = true);
        // A getter and a setter do not tell which object they belong to. SetTarget makes the link,
        // so that destroying the object stops this tween too.
        Tween.To(() => fill, v => fill = v, 0f, 0.5f).SetTarget(go).OnComplete(() => completed = true);
        GameObject.Destroy(go);
        // Ten frames last twice as long as the tweens, so one that had survived the destroy would
        // have completed by now.
        _host.StepFrames(10);

        Assert.False(completed);
        Assert.Equal(0, Tween.System.ActiveCount);
        Assert.Empty(_host.LogSink.Entries);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_started()
    {
        var t = new GameObject("building").Transform;
        t.LocalPosition = new Vector3(10, 0, 5);
        // With 0.01 seconds a frame the shake takes 20 frames: the loop checks 19 of them and the
        // step after it plays the last.
        _host.FrameDelta = 0.01f;
        Tween.ShakePosition(t, 0.2f, 0.5f, vibrato: 10, randomness: 90f);
        float furthest = 0f;

        for (int i = 0; i < 19; i++)
        {
            _host.StepFrames(1);
            Vector3 d = t.LocalPosition - new Vector3(10, 0, 5);
            Assert.True(MathF.Abs(d.X) <= 0.5f + 1e-5f && MathF.Abs(d.Y) <= 0.5f + 1e-5f && MathF.Abs(d.Z) <= 0.5f + 1e-5f, $"offset {d}");
            furthest = MathF.Max(furthest, d.Length());
        }
        _host.StepFrames(1);

        // Shows that the building moved at all; one that stood still would also have passed the
        // limits above.
        Assert.True(furthest > 0.05f);
        Assert.Equal(new Vector3(10, 0, 5), t.LocalPosition);
    }

    // Two shakes one after the other, each on its own building; with "forget", the second runs on
    // the first one's tween, used again. Positions frame by frame.
    private static List<Vector3> TwoShakes(bool forget, bool killFirst)
    {
        // A host of its own with a fixed seed gives both recordings the same random draws, without
        // which the shakes could not be equal.
        using var host = new HeadlessHost(seed: 7) { FrameDelta = 0.01f };
        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;
        first.LocalPosition = new Vector3(10, 0, 5);
        second.LocalPosition = new Vector3(-3, 1, 2);
        var seen = new List<Vector3>();
        void Shake(Transform t, float duration, float strength, int vibrato)
        {
            if (forget)
            {
                Tween.ShakePositionAndForget(t, duration, strength, vibrato, 60f, fadeOut: true);
            }
            else
            {
                Tween.ShakePosition(t, duration, strength, vibrato, 60f, fadeOut: true);
            }
        }
        Shake(first, 0.2f, 0.5f, 10);
        // The first shake lasts 20 frames, so 25 let it finish, while 7 leave it to be killed on
        // its way.
        host.StepFrames(killFirst ? 7 : 25);
        if (killFirst)
        {
            Assert.Equal(1, Tween.Kill(first.GameObject));
            // The spares are counted only after one more frame, once the system has dealt with the
            // killed tween.
            host.StepFrames(1);
        }
        // A tween the caller may still hold must not be used again, so only the forgotten one
        // becomes a spare.
        Assert.Equal(forget ? 1 : 0, Tween.System.SpareShakeCount);
        Shake(second, 0.3f, 0.8f, 20);
        Assert.Equal(0, Tween.System.SpareShakeCount);
        // The second shake takes 30 of these 35 frames. The first building is recorded as well, to
        // show that the reused tween no longer moves it.
        for (int i = 0; i < 35; i++)
        {
            host.StepFrames(1);
            seen.Add(first.LocalPosition);
            seen.Add(second.LocalPosition);
        }
        Assert.False(Tween.IsTweening(second));
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_nobody_holds_is_used_again_and_moves_exactly_like_a_new_one(bool killFirst)
    {
        List<Vector3> held = TwoShakes(forget: false, killFirst);
        List<Vector3> reused = TwoShakes(forget: true, killFirst);

        Assert.Equal(held, reused);
        Assert.True(Vector3.Distance(new Vector3(-3, 1, 2), reused[^1]) < 1e-5f, $"ended at {reused[^1]}");
    }

    // Two growths of one body, the second started while the first runs (it takes over) and a third
    // after both are over; with "forget" the third runs on a tween used again. Scales frame by frame.
    private List<Vector3> ThreeGrowths(bool forget, bool killFirst)
    {
        // The body is new in each recording, so both start from the same scale.
        var t = new GameObject("body").Transform;
        var seen = new List<Vector3>();
        void Grow(float to, float duration)
        {
            if (forget)
            {
                Tween.ScaleAndForget(t, new Vector3(to), duration);
            }
            else
            {
                Tween.Scale(t, to, duration);
            }
        }
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _host.StepFrames(1);
                seen.Add(t.LocalScale);
            }
        }
        Grow(2f, 0.5f);
        Step(2);
        if (killFirst)
        {
            Tween.Kill(t);
        }
        // Without a kill this starts while the first growth has three of its five frames left, and
        // takes over from it.
        Grow(3f, 0.4f);
        Step(8);
        Assert.False(Tween.IsTweening(t));
        // Both forgotten tweens are spare by now, the one that was stopped and the one that
        // finished. The growth that follows takes one of them, which leaves 1.
        Assert.Equal(forget ? 2 : 0, Tween.System.SpareScaleCount);
        Grow(1.5f, 0.3f);
        Assert.Equal(forget ? 1 : 0, Tween.System.SpareScaleCount);
        Step(5);
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scale_tween_nobody_holds_is_used_again_and_grows_exactly_like_a_new_one(bool killFirst)
    {
        // The held run has to come first. Both runs use the same host, and it expects no spares at
        // all, while the forgetting run leaves some behind.
        List<Vector3> held = ThreeGrowths(forget: false, killFirst);
        List<Vector3> reused = ThreeGrowths(forget: true, killFirst);

        Assert.Equal(held, reused);
        Assert.Equal(new Vector3(1.5f), reused[^1]);
    }

    // Like the growths above, for a value behind a getter and a setter that the caller keeps: two
    // moves of one offset (the second takes over), then a third on a tween used again; then the
    // owner is destroyed mid-move, which stops the move and frees its tween.
    private List<Vector3> ThreeMoves(bool forget, bool killFirst)
    {
        var owner = new GameObject("rig");
        Vector3 offset = new(0f, 10f, -10f);
        var seen = new List<Vector3>();
        // The same two delegates serve all the moves, and the recording reads the variable they
        // change.
        Func<Vector3> get = () => offset;
        Action<Vector3> set = v => offset = v;
        void Move(Vector3 to, float duration)
        {
            if (forget)
            {
                Tween.ToAndForget(get, set, to, duration, owner);
            }
            else
            {
                Tween.To(get, set, to, duration).SetTarget(owner);
            }
        }
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _host.StepFrames(1);
                seen.Add(offset);
            }
        }
        Move(new Vector3(0f, 18f, -22f), 0.5f);
        Step(2);
        if (killFirst)
        {
            Tween.Kill(owner);
        }
        Move(new Vector3(0f, 20f, -24f), 0.4f);
        Step(8);
        Assert.False(Tween.IsTweening(owner));
        Assert.Equal(forget ? 2 : 0, Tween.System.SpareVectorCount);
        Move(new Vector3(0f, 12f, -12f), 0.3f);
        Assert.Equal(forget ? 1 : 0, Tween.System.SpareVectorCount);
        Step(5);
        // This move runs for two of its five frames before the owner goes. It took one of two
        // spares, and the count below must be back at 2 afterwards.
        Move(new Vector3(1f, 2f, 3f), 0.5f);
        Step(2);
        GameObject.Destroy(owner);
        Step(3);
        Assert.Equal(forget ? 2 : 0, Tween.System.SpareVectorCount);
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vector_tween_nobody_holds_is_used_again_and_moves_exactly_like_a_new_one(bool killFirst)
    {
        List<Vector3> held = ThreeMoves(forget: false, killFirst);
        List<Vector3> reused = ThreeMoves(forget: true, killFirst);

        Assert.Equal(held, reused);
        // Destroying the owner must stop the move short of its target, not carry it to the end.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), reused[^1]);
        // The last three entries were recorded after the destroy, so equal values mean that the
        // offset stood still.
        Assert.Equal(reused[^3], reused[^1]);
    }

    [Theory]
    [InlineData("shake")]
    [InlineData("scale")]
    [InlineData("vector")]
    public void A_spare_tween_keeps_nothing_it_moved_alive_once_its_object_is_gone(string kind)
    {
        WeakReference gone = TweenOnceAndDestroy(kind);
        // Frames pass after the destroy so that the tween system can let go of the object before
        // the collection.
        _host.StepFrames(2);
        GC.Collect();
        // Objects held back by a finalizer are freed only by a collection after it has run, hence
        // the second Collect.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, $"a spare {kind} tween keeps its old object alive");
        // One spare must exist, or the check above would pass merely because the tween had been
        // thrown away.
        Assert.Equal(1, Tween.System.SpareShakeCount + Tween.System.SpareScaleCount + Tween.System.SpareVectorCount);
    }

    // Apart, so no local of the test keeps the object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference TweenOnceAndDestroy(string kind)
    {
        var go = new GameObject("building");
        Transform t = go.Transform;
        switch (kind)
        {
            case "shake":
                Tween.ShakePositionAndForget(t, 0.3f, 1f, 10, 60f, fadeOut: true);
                break;
            case "scale":
                Tween.ScaleAndForget(t, new Vector3(2f), 0.3f);
                break;
            default:
                // Both lambdas capture the transform, so a spare of this kind has to drop its
                // getter and setter as well as its target.
                Tween.ToAndForget(() => t.LocalScale, v => t.LocalScale = v, new Vector3(2f), 0.3f, go);
                break;
        }
        // Five frames outlast the 0.3 seconds, so the tween has already finished when its object
        // is destroyed.
        _host.StepFrames(5);
        GameObject.Destroy(go);
        return new WeakReference(go);
    }

    // A shake, a growth and an offset move of one body from a seeded draw, frame by frame.
    private List<Vector3> ShakeGrowAndMove(bool prepare)
    {
        if (prepare)
        {
            // The last three numbers are totals to reach, not amounts to add: the fresh recording
            // on the same host has already left tweens behind, and the counts must still be
            // exactly 2.
            Tween.System.Prepare(16, 2, 2, 2);
            Assert.Equal((2, 2, 2), (Tween.System.SpareShakeCount, Tween.System.SpareScaleCount, Tween.System.SpareVectorCount));
        }
        // Seeded again in each recording, so that both shakes draw the same random numbers.
        Rng.Seed(5);
        var body = new GameObject("body");
        Transform t = body.Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        Vector3 offset = new(0f, 10f, -10f);
        Tween.ShakePositionAndForget(t, 0.5f, 1f);
        Tween.ScaleAndForget(t, new Vector3(2f), 0.4f);
        Tween.ToAndForget(() => offset, v => offset = v, new Vector3(0f, 18f, -22f), 0.3f, body);
        if (prepare)
        {
            // Each of the three calls must have taken a prepared spare, leaving one of its kind.
            Assert.Equal((1, 1, 1), (Tween.System.SpareShakeCount, Tween.System.SpareScaleCount, Tween.System.SpareVectorCount));
        }
        var seen = new List<Vector3>();
        // The longest tween lasts five frames, so seven show all three at rest. Each frame adds
        // position, scale and offset in that order, so the last three entries are the end values.
        for (int i = 0; i < 7; i++)
        {
            _host.StepFrames(1);
            seen.Add(t.LocalPosition);
            seen.Add(t.LocalScale);
            seen.Add(offset);
        }
        // Removes the body and gives the system a frame to notice, so the next recording starts
        // with nothing running.
        GameObject.Destroy(body);
        _host.StepFrames(1);
        return seen;
    }

    [Fact]
    public void Spares_prepared_ahead_are_used_first_and_move_exactly_like_new_tweens()
    {
        List<Vector3> fresh = ShakeGrowAndMove(prepare: false);
        List<Vector3> prepared = ShakeGrowAndMove(prepare: true);

        Assert.Equal(fresh, prepared);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), prepared[^3]) < 1e-5f, $"shake ended at {prepared[^3]}");
        Assert.Equal(new Vector3(2f), prepared[^2]);
        Assert.Equal(new Vector3(0f, 18f, -22f), prepared[^1]);
    }

    [Fact]
    public void A_tween_started_by_a_completion_call_runs_in_full()
    {
        var t = new GameObject("box").Transform;
        // The second growth starts inside the callback of the first, while the system is still
        // working through that frame.
        Tween.Scale(t, 2f, 0.2f).OnComplete(() => Tween.Scale(t, 4f, 0.2f));

        _host.StepFrames(2);
        // The scale is exactly 2, so the new tween did not move within the frame that started it.
        // It then gets its full two frames to reach 4.
        Assert.Equal(new Vector3(2f), t.LocalScale);
        _host.StepFrames(2);
        Assert.Equal(new Vector3(4f), t.LocalScale);
    }
}
