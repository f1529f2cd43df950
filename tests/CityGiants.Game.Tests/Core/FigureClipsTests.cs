/*
 * Checks, on headless worlds, that the game's clips move a built figure's body parts as expected
 * and that playing a clip is separate from posing the body. Some tests drive a BakedAnimator by
 * clip name, others an Animator through a definition of layers and states. The host's frames
 * advance animation time, while rotations reach the body parts through ApplyPose or
 * AnimationSystem.ApplyVisible. The tests therefore step first, pose second and then measure part
 * positions or rotations. The constructor registers the clips before a test looks one up by name.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Tests.Animation;
using CityGiants.Game.Core;

namespace CityGiants.Game.Tests.Core;

// The figures' clips read as what they are named: a run swings the legs, a jab drives a fist ahead.
public sealed class FigureClipsTests : IDisposable
{
    private static readonly Material Plain = new("Plain", Color.White);
    /// <summary>
    /// A sixteenth of a second is exact in binary floating point, so frame counts turn into clip
    /// times without rounding: four steps give exactly 0.25 s. Changing it shifts the moment at
    /// which the layer test samples its jab.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameDelta = 0.0625f };

    public FigureClipsTests() => FigureClips.Register();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The figure is built before the player is added to the same object. Nothing plays yet, so
    /// callers can measure the rest pose first.
    /// </summary>
    private static (Figure Figure, BakedAnimator Player) MakePerson()
    {
        var go = new GameObject("person");
        Figure figure = FigureBuilder.Build(go, Figures.Person, Plain, Plain, Plain);
        return (figure, go.AddComponent<BakedAnimator>());
    }

    /// <summary>
    /// The point lies one arm's length down the arm's own Y axis, so it follows the arm's rotation:
    /// it hangs below the shoulder at rest and moves out to +Z when the arm swings forward.
    /// </summary>
    private static Vector3 Fist(Figure f, BodyPart arm) => f[arm].TransformPoint(new Vector3(0f, -Figures.Person.ArmLength, 0f));

    private static Vector3 Foot(Figure f, BodyPart leg) => f[leg].TransformPoint(new Vector3(0f, -Figures.Person.LegLength, 0f));

    private static Vector3 HeadTop(Figure f) => f[BodyPart.Head].TransformPoint(new Vector3(0f, Figures.Person.HeadSize, 0f));

    /// <summary>
    /// Phase is a fraction of the clip's length, not seconds. The text is used just in the failure
    /// message; the condition itself sits in the test's switch, so a new row also needs an arm
    /// there.
    /// </summary>
    public static TheoryData<string, float, string> ReadableClips => new()
    {
        { FigureClips.RUN, 0.25f, "left foot forward, right foot back, right fist forward" },
        { FigureClips.PUNCH, 0.5f, "right fist straight ahead at shoulder height" },
        { FigureClips.LEFT_RIGHT_PUNCH, 0.5f, "left fist straight ahead at shoulder height" },
        { FigureClips.PUNCH_2, 0.45f, "both fists above the head" },
        { FigureClips.FALL, 1f, "tipped over backwards, head low" },
        { FigureClips.SWEEP_FALL, 0f, "tipped back with both fists above the shoulders" },
        { FigureClips.TRANSFORM, 0.55f, "in the air" },
        { FigureClips.IDLE, 0.25f, "standing, limbs near rest" },
    };

    [Theory]
    [MemberData(nameof(ReadableClips))]
    public void Each_clip_puts_the_body_in_its_telling_pose(string clip, float phase, string what)
    {
        (Figure f, BakedAnimator player) = MakePerson();
        // Rest positions are read before the pose is applied, because the same transforms are
        // overwritten by it and the idle and transform checks compare against them.
        Vector3 restRightFist = Fist(f, BodyPart.RightArm);
        Vector3 restLeftFist = Fist(f, BodyPart.LeftArm);
        float shoulderY = f[BodyPart.RightArm].Position.Y;
        float restHips = f[BodyPart.Hips].Position.Y;

        // Playback starts directly at the wanted time, so no frame is stepped: phase 0.5 of a clip
        // of length L starts at 0.5 L, and ApplyPose then writes that moment to the body.
        player.Play(clip, phase * PoseClips.Get(clip).Length);
        player.ApplyPose();

        Vector3 right = Fist(f, BodyPart.RightArm), left = Fist(f, BodyPart.LeftArm);
        // Forward is +Z and up is +Y. The limits are loose bounds in world units that tell one
        // pose from another, not exact positions. A clip without an arm falls through to false and
        // fails.
        bool holds = clip switch
        {
            FigureClips.RUN => Foot(f, BodyPart.LeftLeg).Z > 0.3f && Foot(f, BodyPart.RightLeg).Z < -0.3f && right.Z > 0.3f,
            FigureClips.PUNCH => right.Z > 0.6f && MathF.Abs(right.Y - shoulderY) < 0.25f,
            FigureClips.LEFT_RIGHT_PUNCH => left.Z > 0.6f && MathF.Abs(left.Y - shoulderY) < 0.25f,
            FigureClips.PUNCH_2 => right.Y > HeadTop(f).Y - 0.2f && left.Y > HeadTop(f).Y - 0.2f,
            FigureClips.FALL => HeadTop(f).Y < 1.2f && HeadTop(f).Z < -0.8f,
            FigureClips.SWEEP_FALL => right.Y > shoulderY && left.Y > shoulderY && HeadTop(f).Z < -0.4f,
            FigureClips.TRANSFORM => f[BodyPart.Hips].Position.Y > restHips + 0.5f,
            FigureClips.IDLE => Vector3.Distance(right, restRightFist) < 0.12f && Vector3.Distance(left, restLeftFist) < 0.12f,
            _ => false,
        };
        Assert.True(holds, $"{clip} at {phase}: expected {what}; right fist {right}, left fist {left}, head {HeadTop(f)}");
    }

    [Fact]
    public void Poses_reach_the_body_only_when_applied_and_only_for_visible_figures()
    {
        (Figure seen, BakedAnimator a) = MakePerson();
        (Figure unseen, BakedAnimator b) = MakePerson();
        // At 500 units out this figure fails NearOrigin's limit of 100, while the other stays at
        // the origin and passes.
        unseen.Root.Parent!.Position = new Vector3(500f, 0f, 0f);
        a.Play(FigureClips.RUN);
        b.Play(FigureClips.RUN);
        // Three frames advance both players by 0.1875 s, yet the leg must still be unrotated,
        // since stepping alone poses nothing.
        _host.StepFrames(3);
        Assert.Equal(Quaternion.Identity, seen[BodyPart.LeftLeg].LocalRotation);

        int posed = AnimationSystem.Current.ApplyVisible(new NearOrigin());

        Assert.Equal(1, posed);
        Assert.NotEqual(Quaternion.Identity, seen[BodyPart.LeftLeg].LocalRotation);
        Assert.Equal(Quaternion.Identity, unseen[BodyPart.LeftLeg].LocalRotation);
        // Being skipped by the visibility test must not hold back the clock, so both times match
        // exactly.
        Assert.Equal(a.Time, b.Time);
        Assert.Equal(1, AnimationSystem.Current.ApplyVisible(null)); // only the unseen one was still due
    }

    /// <summary>
    /// Two state machines share one definition and get the same input, but just one is posed. Their
    /// state hash and normalized time are compared exactly after each frame, so posing must not
    /// feed back into the state logic.
    /// </summary>
    [Fact]
    public void State_and_time_advance_the_same_whether_or_not_poses_are_applied()
    {
        var definition = new AnimatorDefinition("Walker").AddBool("Run");
        AnimatorLayer layer = definition.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Run");
        layer.AddTransition("Idle", "Run", 0.2f).When("Run");
        Animator drawn = MakeStateMachine(definition);
        Animator headless = MakeStateMachine(definition);

        for (int frame = 0; frame < 40; frame++)
        {
            // Switching at frame 5 lets both machines spend some frames in Idle first, and leaves
            // 35 frames, about 2.19 s, for the transition and for running.
            if (frame == 5)
            {
                drawn.SetBool("Run", true);
                headless.SetBool("Run", true);
            }
            _host.StepFrames(1);
            drawn.ApplyPose();
            AnimatorStateInfo x = drawn.GetCurrentAnimatorStateInfo(0), y = headless.GetCurrentAnimatorStateInfo(0);
            Assert.Equal(x.ShortNameHash, y.ShortNameHash);
            Assert.Equal(x.NormalizedTime, y.NormalizedTime);
        }
        // Without this check the loop would also pass if both machines had stayed in Idle
        // throughout.
        Assert.True(headless.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    /// <summary>
    /// One Animator on the parent serves two child forms. The first has its own BakedAnimator and
    /// must be left unposed; the second has none and must be posed once it is the active one.
    /// </summary>
    [Fact]
    public void State_machine_poses_the_worn_form_and_leaves_a_body_with_its_own_player_alone()
    {
        var giant = new GameObject("giant");
        var first = new GameObject("Form1");
        first.Transform.SetParent(giant.Transform, false);
        Figure small = FigureBuilder.Build(first, Figures.Person, Plain, Plain, Plain);
        first.AddComponent<BakedAnimator>();
        var second = new GameObject("Form2");
        second.Transform.SetParent(giant.Transform, false);
        // Just one form is active at a time, so the first counts as worn until the two SetActive
        // calls below swap them.
        second.SetActive(false);
        Figure big = FigureBuilder.Build(second, Figures.Brute, Plain, Plain, Plain);
        var definition = new AnimatorDefinition("Giant");
        definition.AddLayer("Base").AddState("Run");
        Animator a = giant.AddComponent<Animator>();
        a.Definition = definition;
        _host.StepFrames(3);

        a.ApplyPose();
        Assert.Equal(Quaternion.Identity, small[BodyPart.LeftLeg].LocalRotation);

        first.SetActive(false);
        second.SetActive(true);
        a.Rig = RigDefinition.Humanoid; // the form change installs the new form's rig
        a.ApplyPose();
        Assert.NotEqual(Quaternion.Identity, big[BodyPart.LeftLeg].LocalRotation);
    }

    [Fact]
    public void Upper_layer_blends_only_its_masked_parts_by_its_weight()
    {
        var definition = new AnimatorDefinition("Puncher");
        definition.AddLayer("Base").AddState("Idle");
        // The upper layer starts at weight 0, so the first pose shows the base layer alone and
        // gives the reference rotations.
        definition.AddLayer("Arms", 0f, BodyMask.RightArm).AddState("Punch");
        Animator a = MakeStateMachine(definition, out Figure f);
        _host.StepFrames(4); // Punch at 0.25 s: half way through the jab's drive
        a.ApplyPose();
        Quaternion idleArm = f[BodyPart.RightArm].LocalRotation;
        Quaternion idleLeg = f[BodyPart.LeftLeg].LocalRotation;

        // No frame is stepped between the two poses, so the weight is the sole change and any
        // difference in rotation comes from it.
        a.SetLayerWeight(1, 1f);
        a.ApplyPose();

        Assert.True(VectorMath.Angle(idleArm, f[BodyPart.RightArm].LocalRotation) > 30f);
        // The left leg lies outside the RightArm mask, so its rotation must stay exactly equal
        // even at full weight.
        Assert.Equal(idleLeg, f[BodyPart.LeftLeg].LocalRotation);
    }

    private static Animator MakeStateMachine(AnimatorDefinition definition) => MakeStateMachine(definition, out _);

    private static Animator MakeStateMachine(AnimatorDefinition definition, out Figure figure)
    {
        var go = new GameObject("giant");
        figure = FigureBuilder.Build(go, Figures.Brute, Plain, Plain, Plain);
        Animator a = go.AddComponent<Animator>();
        a.Definition = definition;
        return a;
    }

    private sealed class NearOrigin : IVisibilityTest
    {
        /// <summary>
        /// Judges by the centre of the bounds alone, ignoring their size.
        /// </summary>
        public bool IsVisible(in Bounds worldBounds) => worldBounds.Center.Length() < 100f;
    }
}
