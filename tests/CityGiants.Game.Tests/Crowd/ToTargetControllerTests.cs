/*
 * Checks how a single walker responds to targets, minion records, flying, tints and waypoints.
 * Most tests build a walker with the inherited scene helpers, call ToTargetController directly and
 * read back its record, clip or colour at once. The tint and waypoint tests also step the host,
 * because part of their result appears only after a frame or a run of fixed steps. PlayTint
 * replays a script of letters for the theory that compares the same tints with the batch mover
 * present and after it is destroyed.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

public sealed class ToTargetControllerTests : CrowdTestScene
{
    /// <summary>
    /// A speed of 0 means no change, so a walker built with 3 still has 3, while 2.5 replaces it.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(2.5f, 2.5f)]
    public void SetTargetPoint_with_speed_zero_keeps_the_speed(float speed, float expected)
    {
        ToTargetController w = Walker(Vector3.One, speed: 3f);

        w.SetTargetPoint(Target(Vector3.UnitX), speed);

        Assert.Equal(expected, w.Data.speed);
    }

    [Fact]
    public void Only_a_live_target_brings_a_released_walker_back()
    {
        ToTargetController w = Walker(Vector3.One);
        // MinionData takes speed, destroyed, stopping timer and near flag in that order, so this
        // record releases the walker.
        w.SetData(new MinionData(3f, true, 0f, false));

        // A null target still hands over its speed of 4 but leaves the destroyed flag set; the
        // live target below clears the flag even with speed 0.
        w.SetTargetPoint(null, 4f);
        Assert.True(w.Data.destroyed);
        Assert.Equal(4f, w.Data.speed);

        w.SetTargetPoint(Target(Vector3.UnitX), 0f);
        Assert.False(w.Data.destroyed);
    }

    [Fact]
    public void Records_are_ignored_while_flying()
    {
        ToTargetController w = Walker(Vector3.One);
        w.SetFlying(true);

        // Every field differs from the walker's current record, so a single one leaking through
        // would fail the comparison below.
        w.SetData(new MinionData(9f, true, 0.2f, true));
        Assert.Equal(new MinionData(3f, false, 0f, false), w.Data);
        Assert.Equal(ToTargetController.FLY_CLIP, w.CurrentClip);

        // Leaving flight puts the idle clip back at once, before a new record arrives, and records
        // are accepted again from here.
        w.SetFlying(false);
        Assert.Equal(ToTargetController.IDLE_CLIP, w.CurrentClip);
        w.SetData(new MinionData(9f, false, 0.2f, false));
        Assert.Equal(0.2f, w.Data.stoppingTimer);
    }

    [Fact]
    public void The_clip_follows_changes_of_near()
    {
        ToTargetController w = Walker(Vector3.One);

        w.SetData(new MinionData(3f, false, 0f, true));
        Assert.Equal(ToTargetController.IDLE_CLIP, w.CurrentClip);
        w.SetData(new MinionData(3f, false, 0f, false));
        Assert.Equal(ToTargetController.RUN_CLIP, w.CurrentClip);
        // Just the timer differs from the previous record; near stays false, so the run clip must
        // stay too.
        w.SetData(new MinionData(3f, false, 0.1f, false));
        Assert.Equal(ToTargetController.RUN_CLIP, w.CurrentClip);
    }

    [Fact]
    public void SetColor_tints_now_and_again_one_frame_later_over_any_tint_set_in_between()
    {
        var go = new GameObject("walker");
        MeshRenderer body = go.AddComponent<MeshRenderer>();
        body.Mesh = Meshes.Capsule;
        ToTargetController w = go.AddComponent<ToTargetController>();
        var blue = new Color(0f, 0f, 1f);
        var block = new MaterialPropertyBlock();

        w.SetColor(blue);
        body.GetPropertyBlock(block);
        Assert.Equal(blue, block.GetColor(ShaderProperty.BaseColor));

        // Painting red over the first tint proves that the second one is applied: without this,
        // the blue read after the frame could be left from the SetColor call.
        block.SetColor(ShaderProperty.BaseColor, Color.Red);
        body.SetPropertyBlock(block);
        Host.StepFrames(1);

        body.GetPropertyBlock(block);
        Assert.Equal(blue, block.GetColor(ShaderProperty.BaseColor));
    }

    /// <summary>
    /// Scripts of tints and switches, one letter each: A and B tint through SetColor, R paints the
    /// renderer red directly, x and o switch the walker off and on, d and e disable and enable the
    /// walker behaviour, f steps a frame. The batch mover's queued second tint must show exactly
    /// what the walker's own routine shows, frame by frame.
    /// </summary>
    [Theory]
    [InlineData("ARf")]
    [InlineData("ARfRf")]
    [InlineData("AfBRfRff")]
    [InlineData("ABRfRf")]
    [InlineData("ARxfof")]
    [InlineData("ARxoRff")]
    [InlineData("AdRfef")]
    [InlineData("xAoRff")]
    public void The_queued_second_tint_shows_what_a_routine_of_its_own_shows(string script)
    {
        // The queued run has to come first, as it needs the mover that is destroyed next. The
        // frame step lets the destruction take effect, and the null check makes sure the second
        // run has no mover to queue on.
        List<Color> queued = PlayTint(script);
        GameObject.Destroy(Mover.GameObject);
        Host.StepFrames(1);
        Assert.Null(ToTargetMinionManager.Get());

        List<Color> ownRoutine = PlayTint(script);

        Assert.Equal(ownRoutine, queued);
    }

    /// <summary>
    /// Builds a new walker on each call, so the two runs of a script start from the same state.
    /// Each f adds two colours, the renderer's and then the walker's Tint, so ARf returns two
    /// entries and ARfRf four.
    /// </summary>
    private List<Color> PlayTint(string script)
    {
        var go = new GameObject("walker");
        MeshRenderer body = go.AddComponent<MeshRenderer>();
        body.Mesh = Meshes.Capsule;
        ToTargetController w = go.AddComponent<ToTargetController>();
        var block = new MaterialPropertyBlock();
        var seen = new List<Color>();
        foreach (char c in script)
        {
            switch (c)
            {
                case 'A':
                    w.SetColor(new Color(0f, 0f, 1f));
                    break;
                case 'B':
                    w.SetColor(new Color(0f, 1f, 0f));
                    break;
                case 'R':
                    // The current block is read first so that just the base colour changes when it
                    // is written back.
                    body.GetPropertyBlock(block);
                    block.SetColor(ShaderProperty.BaseColor, Color.Red);
                    body.SetPropertyBlock(block);
                    break;
                case 'x':
                    go.SetActive(false);
                    break;
                case 'o':
                    go.SetActive(true);
                    break;
                case 'd':
                    w.Enabled = false;
                    break;
                case 'e':
                    w.Enabled = true;
                    break;
                case 'f':
                    Host.StepFrames(1);
                    body.GetPropertyBlock(block);
                    seen.Add(block.GetColor(ShaderProperty.BaseColor));
                    seen.Add(w.Tint);
                    break;
            }
        }
        return seen;
    }

    [Fact]
    public void Clips_reach_the_walkers_clip_player()
    {
        var go = new GameObject("walker");
        BakedAnimator animator = go.AddComponent<BakedAnimator>();
        ToTargetController w = go.AddComponent<ToTargetController>();

        w.SetFlying(true);
        Assert.True(animator.IsPlaying(ToTargetController.FLY_CLIP));
        w.SetFlying(false);
        // Near goes true and then false because it is the change of the flag that starts the run
        // clip.
        w.SetData(new MinionData(3f, false, 0f, true));
        w.SetData(new MinionData(3f, false, 0f, false));
        Assert.True(animator.IsPlaying(ToTargetController.RUN_CLIP));
    }

    [Fact]
    public void SetTargetMovePoint_follows_the_point_and_the_slot_falls_back_to_it()
    {
        var go = new GameObject("point");
        go.Transform.Position = new Vector3(5, 0, 0);
        MovePoint point = go.AddComponent<MovePoint>();
        ToTargetController w = Walker(Vector3.UnitZ);

        w.SetTargetMovePoint(point);
        Assert.Same(point, w.LastMovePoint);
        Assert.Same(point.MoveTarget, w.MoveTarget);

        // No target any more: the batch mover still walks it to its last waypoint.
        w.SetTargetPoint(null, 0f);
        // At speed 3 a step of 0.02 s covers 0.06, so the roughly 5.1 units from (0, 0, 1) to (5,
        // 0, 0) take about 85 steps. The walker lands exactly on the point, which allows the
        // strict comparison.
        Host.StepFixed(200);
        Assert.Equal(point.Position, w.Trans.Position);
    }
}
