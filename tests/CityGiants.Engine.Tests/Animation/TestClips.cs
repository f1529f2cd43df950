using CityGiants.Engine.Animation;

namespace CityGiants.Engine.Tests.Animation;

// Clips for the engine's own tests, under the names and lengths a game's figures use: the engine
// has none of its own. Each moves a different part, so a pose shows which clip made it.
internal static class TestClips
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Punch = "Punch";
    public const string Punch2 = "Punch_2";
    public const string LeftRightPunch = "LeftRightPunch";
    public const string Fall = "Fall";
    public const string SweepFall = "Sweep Fall";
    public const string Transform = "Transform";

    public static void Register()
    {
        PoseClips.Register(new PoseClip(Idle, 2f, loop: true, static (phase, pose) => pose.Rotate(BodyPart.Head, 10f * phase)));
        PoseClips.Register(new PoseClip(Run, 0.6f, loop: true, static (phase, pose) => pose.Rotate(BodyPart.LeftLeg, -40f * phase)));
        PoseClips.Register(new PoseClip(Punch, 0.5f, loop: true, static (phase, pose) => pose.Rotate(BodyPart.RightArm, -90f * phase)));
        PoseClips.Register(new PoseClip(Punch2, 0.45f, loop: false, static (phase, pose) => pose.Rotate(BodyPart.LeftArm, -90f * phase)));
        PoseClips.Register(new PoseClip(LeftRightPunch, 0.5f, loop: true, static (phase, pose) => pose.Rotate(BodyPart.LeftArm, -60f * phase)));
        PoseClips.Register(new PoseClip(Fall, 1f, loop: false, static (phase, pose) => pose.Rotate(BodyPart.Hips, -80f * phase)));
        PoseClips.Register(new PoseClip(SweepFall, 0.8f, loop: true, static (phase, pose) => pose.Rotate(BodyPart.Torso, -30f * phase)));
        PoseClips.Register(new PoseClip(Transform, 1.2f, loop: false, static (phase, pose) => pose.Rotate(BodyPart.RightLeg, 20f * phase)));
    }
}
