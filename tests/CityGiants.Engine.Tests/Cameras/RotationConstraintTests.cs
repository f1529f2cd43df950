/*
 * Checks that a panel parented to a giant takes its world rotation from the constraint's sources
 * instead of from its parent. The shared scene is a giant, a virtual camera rig following it, and
 * a panel above it whose only source is the rig. Each test changes something, steps the host so
 * that the rig moves and the constraint is applied, then compares world rotations. The last test
 * builds two separate scenes through Run, to compare a panel left alone for some frames with one
 * turned on every frame.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Cameras;

public sealed class RotationConstraintTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// object is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Transform _giant;
    private readonly VirtualCamera _rig;
    private readonly RotationConstraint _panel;

    public RotationConstraintTests()
    {
        _giant = new GameObject("Giant").Transform;
        _rig = new GameObject("Rig").AddComponent<VirtualCamera>();
        _rig.Follow = _giant;
        _rig.LookAt = _giant;
        // Without damping the rig reaches its place within the frame, so one step is enough before
        // rotations are compared.
        _rig.Damping = 0f;
        _rig.FollowOffset = new Vector3(0f, 10f, -10f);
        var panel = new GameObject("Upper canvas");
        // As a child the panel would inherit each turn of the giant; only the constraint keeps it
        // facing as the rig does.
        panel.Transform.SetParent(_giant, false);
        panel.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        _panel = panel.AddComponent<RotationConstraint>();
        _panel.AddSource(new ConstraintSource(_rig.Transform, 1f));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_panel_copies_the_rig_s_turn_whatever_its_giant_does()
    {
        _giant.EulerAngles = new Vector3(0f, 135f, 0f);
        _host.StepFrames(1);
        Assert.True(VectorMath.Angle(_rig.Transform.Rotation, _panel.Transform.Rotation) < 0.01f);

        _giant.Position = new Vector3(30f, 0f, 0f);
        _giant.EulerAngles = new Vector3(0f, 20f, 0f);
        _host.StepFrames(1);
        Assert.True(VectorMath.Angle(_rig.Transform.Rotation, _panel.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Weights_blend_sources_and_an_inactive_constraint_lets_go()
    {
        var north = new GameObject("North").Transform;
        var east = new GameObject("East").Transform;
        east.EulerAngles = new Vector3(0f, 90f, 0f);
        // The rig added in the constructor must go first, or it would be blended in as a third
        // source.
        _panel.ClearSources();
        _panel.AddSource(new ConstraintSource(north, 1f));
        _panel.AddSource(new ConstraintSource(east, 1f));
        _host.StepFrames(1);
        // Equal weights on yaws of 0° and 90° meet half way, at 45°.
        Assert.Equal(45f, _panel.Transform.EulerAngles.Y, 2);

        // Let go, the panel turns with its giant again.
        _panel.ConstraintActive = false;
        _giant.EulerAngles = new Vector3(0f, 10f, 0f);
        _host.StepFrames(1);
        // The giant was at yaw 0 when the panel was let go, so the panel's local yaw stayed 45°;
        // the giant's 10° now adds to it, giving 55°.
        Assert.Equal(55f, _panel.Transform.EulerAngles.Y, 2);
    }

    // The offset's rotation is kept while the offset stays; each change, back to an earlier value or
    // to -0, must be seen on the very next frame.
    [Fact]
    public void Every_change_of_the_offset_turns_the_panel_on_the_next_frame()
    {
        // The list holds a value repeated at once, returns to earlier values, and a -0 that
        // compares equal to 0 though its bits differ.
        Vector3[] offsets = [Vector3.Zero, new(0f, 90f, 0f), new(0f, 90f, 0f), new(10f, 0f, 5f), Vector3.Zero, new(-0f, 0f, 0f), new(0f, 90f, 0f)];
        foreach (Vector3 offset in offsets)
        {
            _panel.RotationOffset = offset;
            _host.StepFrames(1);
            // The right-hand factor of a quaternion product acts first, so the offset turns the
            // panel within the rig's frame, not about the world axes.
            Quaternion expected = Quaternion.Normalize(Quaternion.Normalize(_rig.Transform.Rotation) * VectorMath.Euler(offset));
            Assert.True(VectorMath.Angle(expected, _panel.Transform.Rotation) < 0.01f, $"offset {offset}");
        }
    }

    // A set that would change nothing is skipped; whatever moved between two frames, the panel must
    // still face the way the rig does on the next.
    [Theory]
    [InlineData("nothing")]
    [InlineData("rig-turns")]
    [InlineData("giant-turns")]
    [InlineData("giant-moves")]
    [InlineData("panel-turned-by-someone")]
    [InlineData("panel-moved-to-another-giant")]
    public void The_panel_faces_the_rig_again_whatever_moved_since_the_last_frame(string change)
    {
        var other = new GameObject("Other giant").Transform;
        other.EulerAngles = new Vector3(0f, 135f, 0f);
        _giant.EulerAngles = new Vector3(0f, 40f, 0f);
        // Letting the panel settle first means the constraint has nothing left to change, so a
        // skipped set is possible when the rounds begin.
        _host.StepFrames(2);
        for (int round = 0; round < 3; round++)
        {
            // The "nothing" case matches no label, so its rounds check that a still scene stays
            // right. The other changes take a new value or parent each round, so a result left
            // from the round before would not pass.
            switch (change)
            {
                case "rig-turns":
                    _rig.FollowOffset = new Vector3(3f * round + 1f, 10f, -10f);
                    break;
                case "giant-turns":
                    _giant.EulerAngles = new Vector3(0f, 40f + 25f * (round + 1), 0f);
                    break;
                case "giant-moves":
                    _giant.Position += new Vector3(2f, 0f, 1f);
                    break;
                case "panel-turned-by-someone":
                    // Here neither the rig nor the giant has changed; a skip decided from them
                    // alone would leave the panel turned away.
                    _panel.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f + round, 0.5f, 0f);
                    break;
                case "panel-moved-to-another-giant":
                    // With false the panel keeps its local pose, so its world rotation jumps with
                    // the new parent's. Rounds 0 and 2 move it to the other giant, round 1 back.
                    _panel.Transform.SetParent(round % 2 == 0 ? other : _giant, false);
                    break;
            }
            _host.StepFrames(1);
            Assert.True(VectorMath.Angle(_rig.Transform.Rotation, _panel.Transform.Rotation) < 0.01f, $"{change}, round {round}");
        }
    }

    // A host that draws nothing stops applying the constraints: the panel is left alone while the
    // rig and the giant go on moving, and the frame after they are applied again it stands exactly
    // (bit for bit) as a panel that was turned every frame, whatever moved meanwhile.
    [Theory]
    [InlineData("giant-turns")]
    [InlineData("rig-turns")]
    [InlineData("panel-turned-by-someone")]
    public void Panels_left_alone_while_not_drawn_face_the_rig_exactly_again_once_drawn(string change)
    {
        (Quaternion World, Quaternion Local) skipped = Run(change, drawnMeanwhile: false);
        (Quaternion World, Quaternion Local) always = Run(change, drawnMeanwhile: true);

        // Equality is exact, without a tolerance: any trace of the skipped frames in the final
        // rotation fails the test.
        Assert.Equal(always.World, skipped.World);
        Assert.Equal(always.Local, skipped.Local);
    }

    /// <summary>
    /// Plays the same changes in a scene of its own, with constraints applied or not during the
    /// three middle frames, and returns the panel's rotations after one last frame with them
    /// applied. Both runs must differ in nothing but that flag, or comparing their results would
    /// mean little.
    /// </summary>
    private static (Quaternion World, Quaternion Local) Run(string change, bool drawnMeanwhile)
    {
        using var host = new HeadlessHost();
        CameraSystem cameras = host.World.GetSystem<CameraSystem>();
        Assert.True(cameras.AppliesConstraints);
        Transform giant = new GameObject("Giant").Transform;
        VirtualCamera rig = new GameObject("Rig").AddComponent<VirtualCamera>();
        rig.Follow = giant;
        rig.LookAt = giant;
        rig.Damping = 0f;
        rig.FollowOffset = new Vector3(0f, 10f, -10f);
        var holder = new GameObject("Upper canvas");
        holder.Transform.SetParent(giant, false);
        holder.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        RotationConstraint panel = holder.AddComponent<RotationConstraint>();
        panel.AddSource(new ConstraintSource(rig.Transform, 1f));
        giant.EulerAngles = new Vector3(0f, 30f, 0f);
        host.StepFrames(2);

        cameras.AppliesConstraints = drawnMeanwhile;
        // The local rotation the panel must hold while constraints are off. The world rotation
        // would not serve, since it still changes with the giant.
        Quaternion left = holder.Transform.LocalRotation;
        Vector3 rigBefore = rig.Transform.Position;
        for (int frame = 1; frame <= 3; frame++)
        {
            // The giant moves in each case, which gives the rig something to follow and lets the
            // check after the loop show that it did.
            giant.Position += new Vector3(1f, 0f, 0.5f);
            switch (change)
            {
                case "giant-turns":
                    giant.EulerAngles = new Vector3(0f, 30f + 20f * frame, 0f);
                    break;
                case "rig-turns":
                    rig.FollowOffset = new Vector3(2f * frame, 10f, -10f);
                    break;
                case "panel-turned-by-someone":
                    holder.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(frame, 0.3f, 0f);
                    // This turn is the test's own, so it becomes the new value to hold.
                    left = holder.Transform.LocalRotation;
                    break;
            }
            host.StepFrames(1);
            // Only the run without constraints can check this; in the other one the constraint
            // rewrites the local rotation.
            if (!drawnMeanwhile)
            {
                Assert.Equal(left, holder.Transform.LocalRotation);
            }
        }
        // The rig follows its giant whether or not anything is drawn.
        Assert.NotEqual(rigBefore, rig.Transform.Position);

        cameras.AppliesConstraints = true;
        // A single frame has to be enough to catch up on all three that were missed.
        host.StepFrames(1);
        Assert.True(VectorMath.Angle(rig.Transform.Rotation, holder.Transform.Rotation) < 0.01f);
        return (holder.Transform.Rotation, holder.Transform.LocalRotation);
    }
}
