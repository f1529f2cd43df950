/*
 * Checks one movement step of a giant: how far ChangeVelocity moves it, which way it then faces
 * and whether it runs or idles. A step covers at most speed × multiplier × 0.02, and a shorter
 * push is taken whole. The Mover helper builds the giant with both animators, but a test must pass
 * them in through UpdateAnimator and UpdateKinetAnimator before they follow the movement. The last
 * test compares 200 random steps with a plain move and turn, with and without a parent.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Game.Giants;
using CityGiants.Game.Core;

namespace CityGiants.Game.Tests.Giants;

public sealed class CharacterRigidBodyMoverTests : IDisposable
{
    /// <summary>
    /// Turned away from the default, so a giant that keeps its facing can be told from one whose
    /// rotation was reset.
    /// </summary>
    private static readonly Quaternion StartFacing = VectorMath.Euler(0f, 90f, 0f);

    private readonly HeadlessHost _host = new(seed: 3);

    /// <summary>
    /// Starts both animators in the running state, so a result of idle can only come from the step
    /// itself. The mover is not given them here.
    /// </summary>
    private (CharacterRigidBodyMover Mover, BakedAnimator Baked, Animator Machine) Mover(float speed, float multiplier)
    {
        var go = new GameObject("giant");
        go.Transform.Position = new Vector3(1f, 0f, 2f);
        go.Transform.Rotation = StartFacing;
        BakedAnimator baked = go.AddComponent<BakedAnimator>();
        Animator machine = go.AddComponent<Animator>();
        machine.Definition = GiantAnimations.Forms;
        CharacterRigidBodyMover mover = go.AddComponent<CharacterRigidBodyMover>();
        mover.Speed = speed;
        mover.SpeedMultiplier = multiplier;
        baked.Play(FigureClips.RUN);
        machine.SetBool("Run", true);
        return (mover, baked, machine);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f, false)]
    [InlineData(0.01f, 0f, 5f, 1f, 0.01f, 0f, false)] // exactly 0.01 still counts as standing
    [InlineData(0.0101f, 0f, 5f, 1f, 0.0101f, 0f, true)]
    [InlineData(0f, 0.05f, 5f, 1f, 0f, 0.05f, true)] // shorter than a step's 0.1: exactly the direction
    [InlineData(3f, 4f, 5f, 1f, 0.06f, 0.08f, true)] // one step of 5 × 0.02 along the direction
    [InlineData(3f, 4f, 5f, 2f, 0.12f, 0.16f, true)]
    [InlineData(0f, 1f, 5f, 0f, 0f, 0f, true)] // no speed: turns and runs on the spot
    public void A_step_moves_at_most_the_allowance_faces_the_direction_and_picks_the_locomotion(
        float dx, float dz, float speed, float multiplier, float mx, float mz, bool moving)
    {
        (CharacterRigidBodyMover mover, BakedAnimator baked, Animator machine) = Mover(speed, multiplier);
        var direction = new Vector3(dx, 0f, dz);
        mover.UpdateAnimator(baked);
        mover.UpdateKinetAnimator(machine);

        mover.ChangeVelocity(direction);

        // Measured from the start position set in the helper.
        Vector3 moved = mover.Transform.Position - new Vector3(1f, 0f, 2f);
        Assert.Equal(mx, moved.X, 5);
        Assert.Equal(mz, moved.Z, 5);
        // Only a zero direction keeps the old facing. A push of 0.01 counts as standing for the
        // animation, yet it still moves and turns the giant.
        Quaternion expected = VectorMath.IsZero(direction) ? StartFacing : VectorMath.LookRotation(direction);
        Assert.True(VectorMath.Angle(expected, mover.Transform.Rotation) < 0.01f);
        Assert.True(baked.IsPlaying(moving ? FigureClips.RUN : FigureClips.IDLE));
        Assert.Equal(moving, machine.GetBool("Run"));
    }

    [Fact]
    public void Without_animation_references_the_giant_still_moves_and_turns()
    {
        (CharacterRigidBodyMover mover, BakedAnimator baked, Animator machine) = Mover(5f, 1f);
        // Null is accepted for both references, and the step must then run without touching either
        // animator.
        mover.UpdateAnimator(null);
        mover.UpdateKinetAnimator(null);

        mover.ChangeVelocity(new Vector3(-1f, 0f, 0f));

        // Starts at x = 1 and moves 5 × 0.02 = 0.1 to the left.
        Assert.Equal(1f - 0.1f, mover.Transform.Position.X, 5);
        Assert.True(VectorMath.Approximately(new Vector3(-1f, 0f, 0f), mover.Transform.Forward));
        // Both animators are still in the running state the helper gave them.
        Assert.True(baked.IsPlaying(FigureClips.RUN));
        Assert.True(machine.GetBool("Run"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_leaves_exactly_the_pose_of_a_move_then_a_turn_at_the_root_and_under_a_parent(bool parented)
    {
        // Seeded steering, long and short pushes and standing still; a reference transform takes the
        // move and the turn as two pose changes, the way the giant's step once did.
        (CharacterRigidBodyMover mover, _, _) = Mover(5f, 1.3f);
        var reference = new GameObject("reference").Transform;
        if (parented)
        {
            var parent = new GameObject("parent").Transform;
            parent.Position = new Vector3(3f, 0f, -2f);
            parent.Rotation = VectorMath.Euler(0f, 37f, 0f);
            // The mover hangs under a turned and shifted parent, so world and local pose differ
            // and a mix-up between them would show.
            mover.Transform.SetParent(parent, true);
            reference.SetParent(parent, false);
        }
        // Copying the local pose makes both start equal, however each was attached to the parent.
        reference.LocalPosition = mover.Transform.LocalPosition;
        reference.LocalRotation = mover.Transform.LocalRotation;
        // The fixed seed gives the same 200 directions on every run, so a failure can be repeated.
        var random = new Random(9);
        for (int i = 0; i < 200; i++)
        {
            // About one in six is a standstill. The 0.05 scale stays below the allowance of 0.13
            // (at most about 0.07 long), while the scale of 3 mostly exceeds it, so both branches
            // below are used.
            var direction = random.Next(6) == 0
                ? Vector3.Zero
                : new Vector3(random.NextSingle() * 2f - 1f, 0f, random.NextSingle() * 2f - 1f) * (random.Next(2) == 0 ? 0.05f : 3f);
            Vector3 p = reference.Position;
            float allowance = 5f * 1.3f * 0.02f;
            float length = direction.Length();
            // A zero direction takes the first branch, so there is no division by a zero length.
            reference.Position = length <= allowance ? p + direction : p + direction * (allowance / length);
            if (!VectorMath.IsZero(direction))
            {
                reference.Rotation = VectorMath.LookRotation(direction, VectorMath.Up);
            }

            mover.ChangeVelocity(direction);

            // Compared without tolerance and in local space. Rounding differences would carry over
            // from step to step, so a change in the order of the mover's arithmetic can fail here.
            Assert.Equal(reference.LocalPosition, mover.Transform.LocalPosition);
            Assert.Equal(reference.LocalRotation, mover.Transform.LocalRotation);
        }
    }

    public void Dispose() => _host.Dispose();
}
