/*
 * Checks how virtual camera rigs drive the main camera: following at an offset, damping, tweened
 * offsets, priority, and the loss of a target. The constructor sets up a tagged main camera, a
 * giant and a rig that follows and looks at it. Tests change the rig or the giant, step the host,
 * and read the result from the main camera's transform, which they never set themselves.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Cameras;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _main;
    private readonly VirtualCamera _rig;
    private readonly Transform _giant;

    public VirtualCameraTests()
    {
        _main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _giant = new GameObject("Giant").Transform;
        _giant.Position = new Vector3(10f, 0f, 5f);
        _rig = new GameObject("Rig").AddComponent<VirtualCamera>();
        _rig.Follow = _giant;
        _rig.LookAt = _giant;
        _rig.FollowOffset = new Vector3(0f, 12f, -8f);
        _rig.FieldOfView = 50f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_main_camera_sits_at_the_offset_from_the_target_and_looks_at_it()
    {
        _host.StepFrames(1);

        // The giant's (10, 0, 5) plus the offset (0, 12, -8) gives (10, 12, -3).
        Assert.True(VectorMath.Approximately(new Vector3(10f, 12f, -3f), _main.Transform.Position));
        Vector3 toGiant = VectorMath.Normalized(_giant.Position - _main.Transform.Position);
        Assert.True(Vector3.Distance(toGiant, _main.Transform.Forward) < 1e-4f);
        Assert.Equal(50f, _main.FieldOfView);
        Assert.True(VectorMath.Approximately(_rig.Transform.Position, _main.Transform.Position));
    }

    [Fact]
    public void Damping_closes_the_gap_gradually_after_the_first_frame_snaps()
    {
        _rig.Damping = 0.5f;
        _host.StepFrames(1);
        Assert.True(VectorMath.Approximately(new Vector3(10f, 12f, -3f), _main.Transform.Position));

        _giant.Position += new Vector3(10f, 0f, 0f);
        _host.StepFrames(1);
        float afterOne = _main.Transform.Position.X;
        // The goal has moved from x = 10 to x = 20. One frame must cover some of that gap, but no
        // more than half.
        Assert.InRange(afterOne, 10.1f, 15f);

        _host.StepSeconds(0.5f);
        // After another half second, equal to the damping value, at most 0.15 of the 10 units may
        // remain.
        Assert.InRange(_main.Transform.Position.X, 19.85f, 20f);
    }

    [Fact]
    public void Damping_still_settles_while_game_time_stands_still()
    {
        _rig.Damping = 0.2f;
        _host.StepFrames(1);
        // Stopping game time shows that damping runs on unscaled time. The goal is z = 5 + 6 - 8 =
        // 3, which scaled time would never let the camera approach.
        Time.TimeScale = 0f;
        _giant.Position += new Vector3(0f, 0f, 6f);

        _host.StepSeconds(1f);

        Assert.InRange(_main.Transform.Position.Z, 2.99f, 3.001f);
    }

    [Fact]
    public void A_tweened_offset_reaches_its_target_in_the_given_time()
    {
        _rig.Damping = 0f;
        var target = new Vector3(0f, 24f, -16f);
        _host.StepFrames(1);

        _rig.DoFollowOffset(target, 0.5f);
        _host.StepSeconds(0.25f);
        Vector3 midway = _rig.FollowOffset;
        // The range leaves the easing curve open: at half time the height need only be clearly
        // between 12 and 24.
        Assert.InRange(midway.Y, 12.5f, 23.5f);
        Assert.True(VectorMath.Approximately(_giant.Position + midway, _main.Transform.Position));

        // This brings the total to 0.55 s, just past the tween's 0.5 s, so the offset must have
        // arrived.
        _host.StepSeconds(0.3f);
        Assert.True(VectorMath.Approximately(target, _rig.FollowOffset));
        Assert.True(VectorMath.Approximately(_giant.Position + target, _main.Transform.Position));
    }

    [Fact]
    public void The_highest_priority_rig_drives_the_camera_and_a_lost_target_freezes_it()
    {
        // This rig has no target, so it stays where it is placed and the camera goes there.
        var high = new GameObject("Cutaway").AddComponent<VirtualCamera>();
        high.Priority = 20;
        high.Transform.Position = new Vector3(-50f, 30f, 0f);
        _host.StepFrames(1);
        Assert.True(VectorMath.Approximately(new Vector3(-50f, 30f, 0f), _main.Transform.Position));

        // Disabling the winner hands the camera back to the rig that follows the giant.
        high.Enabled = false;
        _host.StepFrames(1);
        Vector3 held = _main.Transform.Position;
        Assert.True(VectorMath.Approximately(new Vector3(10f, 12f, -3f), held));

        GameObject.Destroy(_giant.GameObject);
        _host.StepFrames(2);
        // With its target gone the rig keeps its last place, rather than taking the offset from
        // the world's origin.
        Assert.True(VectorMath.Approximately(held, _main.Transform.Position));
    }
}
