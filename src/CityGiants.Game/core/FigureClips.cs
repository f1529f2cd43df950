using System.Numerics;
using CityGiants.Engine.Animation;

namespace CityGiants.Game.Core;

/// <summary>
/// The figures' motions, by the names the state machines and the crowd's players ask for: idling,
/// running, the jabs and the two-fisted smash, the falls, and the change into a new form. They are
/// handed to the engine's clip library before any figure is built.
/// </summary>
public static class FigureClips
{
    public const string IDLE = "Idle";
    public const string RUN = "Run";
    public const string PUNCH = "Punch";
    public const string PUNCH_2 = "Punch_2";
    public const string LEFT_RIGHT_PUNCH = "LeftRightPunch";
    public const string FALL = "Fall";
    public const string SWEEP_FALL = "Sweep Fall";
    public const string TRANSFORM = "Transform";

    private static readonly Lock _gate = new();
    private static bool _registered;

    /// <summary>Hands every clip to the engine's library, once; every builder of a figure calls it.</summary>
    public static void Register()
    {
        lock (_gate)
        {
            if (_registered)
            {
                return;
            }
            _registered = true;
            RegisterAll();
        }
    }

    private static void RegisterAll()
    {
        PoseClips.Register(new PoseClip(IDLE, 2f, loop: true, PoseIdle));
        PoseClips.Register(new PoseClip(RUN, 0.6f, loop: true, PoseRun));
        PoseClips.Register(new PoseClip(PUNCH, 0.5f, loop: true, PoseRightJab));
        PoseClips.Register(new PoseClip(PUNCH_2, 0.45f, loop: false, PoseSmash));
        PoseClips.Register(new PoseClip(LEFT_RIGHT_PUNCH, 0.5f, loop: true, PoseLeftJab));
        PoseClips.Register(new PoseClip(FALL, 1f, loop: false, PoseFall));
        PoseClips.Register(new PoseClip(SWEEP_FALL, 0.8f, loop: true, PoseSweepFall));
        PoseClips.Register(new PoseClip(TRANSFORM, 1.2f, loop: false, PoseTransform));
    }

    private static float Wave(float phase, float cycles = 1f) => MathF.Sin(phase * cycles * 2f * MathF.PI);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Standing, breathing: a slow rise of the chest, arms swaying a little, the head looking around.
    private static void PoseIdle(float phase, RigPose pose)
    {
        float breath = Wave(phase);
        pose.Move(BodyPart.Torso, new Vector3(0f, 0.02f * breath, 0f));
        pose.Rotate(BodyPart.Torso, 2f * breath);
        pose.Rotate(BodyPart.LeftArm, -3f * breath, 0f, -6f - 2f * breath);
        pose.Rotate(BodyPart.RightArm, -3f * breath, 0f, 6f + 2f * breath);
        pose.Rotate(BodyPart.Head, -2f * breath, 8f * Wave(phase * 0.5f + 0.1f), 0f);
    }

    // Legs and arms swing in opposition, the body leans into the run and bounces twice a cycle.
    private static void PoseRun(float phase, RigPose pose)
    {
        float swing = Wave(phase);
        float bounce = 0.5f - 0.5f * MathF.Cos(phase * 4f * MathF.PI);
        pose.Move(BodyPart.Hips, new Vector3(0f, 0.08f * bounce, 0f));
        pose.Rotate(BodyPart.Hips, 0f, 8f * swing, 0f);
        pose.Rotate(BodyPart.Torso, 14f, -12f * swing, 0f);
        pose.Rotate(BodyPart.Head, -8f);
        pose.Rotate(BodyPart.LeftLeg, -40f * swing);
        pose.Rotate(BodyPart.RightLeg, 40f * swing);
        pose.Rotate(BodyPart.LeftArm, 45f * swing, 0f, -8f);
        pose.Rotate(BodyPart.RightArm, -45f * swing, 0f, 8f);
    }

    // Wind up with the punching shoulder turned back, drive the fist straight ahead as the shoulder
    // turns into the blow, pull back; the other fist guards the chin.
    private static void Jab(float phase, RigPose pose, BodyPart arm, BodyPart guard, float side)
    {
        float pitch, twist;
        if (phase < 0.3f)
        {
            float k = Smooth(phase / 0.3f);
            pitch = 35f * k;
            twist = -18f * k;
        }
        else if (phase < 0.5f)
        {
            float k = Smooth((phase - 0.3f) / 0.2f);
            pitch = 35f - 130f * k;
            twist = -18f + 42f * k;
        }
        else
        {
            float k = Smooth((phase - 0.5f) / 0.5f);
            pitch = -95f * (1f - k);
            twist = 24f * (1f - k);
        }
        pose.Rotate(BodyPart.Torso, 6f, -side * twist, 0f);
        pose.Rotate(arm, pitch, 0f, side * 6f);
        pose.Rotate(guard, -40f, 0f, -side * 12f);
        pose.Rotate(BodyPart.LeftLeg, -10f * side);
        pose.Rotate(BodyPart.RightLeg, 10f * side);
    }

    private static void PoseRightJab(float phase, RigPose pose) => Jab(phase, pose, BodyPart.RightArm, BodyPart.LeftArm, 1f);

    private static void PoseLeftJab(float phase, RigPose pose) => Jab(phase, pose, BodyPart.LeftArm, BodyPart.RightArm, -1f);

    // Both fists raised overhead, then slammed down in front while the body bends into the blow.
    private static void PoseSmash(float phase, RigPose pose)
    {
        float arms, lean;
        if (phase < 0.45f)
        {
            float k = Smooth(phase / 0.45f);
            arms = -165f * k;
            lean = -12f * k;
        }
        else if (phase < 0.65f)
        {
            float k = Smooth((phase - 0.45f) / 0.2f);
            arms = -165f + 95f * k;
            lean = -12f + 40f * k;
        }
        else
        {
            float k = Smooth((phase - 0.65f) / 0.35f);
            arms = -70f * (1f - k);
            lean = 28f * (1f - k);
        }
        pose.Rotate(BodyPart.Torso, lean);
        pose.Rotate(BodyPart.LeftArm, arms, 0f, -12f);
        pose.Rotate(BodyPart.RightArm, arms, 0f, 12f);
        pose.Rotate(BodyPart.LeftLeg, -lean * 0.4f);
        pose.Rotate(BodyPart.RightLeg, lean * 0.3f);
        pose.Move(BodyPart.Hips, new Vector3(0f, -0.1f * Math.Max(0f, lean) / 28f, 0f));
    }

    // Knocked over backwards: the body tips back and drops, arms thrown up, legs kicked forward.
    private static void PoseFall(float phase, RigPose pose)
    {
        float k = Smooth(phase / 0.45f);
        float flail = (1f - k * 0.7f) * Wave(phase, 3f);
        pose.Move(BodyPart.Hips, new Vector3(0f, -0.55f * k, -0.3f * k));
        pose.Rotate(BodyPart.Hips, -75f * k);
        pose.Rotate(BodyPart.Head, 20f * k);
        pose.Rotate(BodyPart.LeftArm, -150f * k + 20f * flail, 0f, -25f * k);
        pose.Rotate(BodyPart.RightArm, -150f * k - 20f * flail, 0f, 25f * k);
        pose.Rotate(BodyPart.LeftLeg, -55f * k + 15f * flail);
        pose.Rotate(BodyPart.RightLeg, -35f * k - 15f * flail);
    }

    // Swept off the feet: tipped back, limbs spread and flailing for as long as the flight lasts.
    private static void PoseSweepFall(float phase, RigPose pose)
    {
        float flail = Wave(phase);
        pose.Rotate(BodyPart.Hips, -60f, 10f * flail, 12f * flail);
        pose.Rotate(BodyPart.Head, 15f);
        pose.Rotate(BodyPart.LeftArm, -140f + 30f * flail, 0f, -45f);
        pose.Rotate(BodyPart.RightArm, -140f - 30f * flail, 0f, 45f);
        pose.Rotate(BodyPart.LeftLeg, -30f + 35f * flail, 0f, -15f);
        pose.Rotate(BodyPart.RightLeg, -30f - 35f * flail, 0f, 15f);
    }

    // The change into a new form: a crouch, a spinning leap with the arms flung up, a landing.
    private static void PoseTransform(float phase, RigPose pose)
    {
        float crouch = phase < 0.2f ? Smooth(phase / 0.2f) : 1f - Smooth((phase - 0.2f) / 0.15f);
        float air = phase < 0.2f ? 0f : MathF.Sin(Math.Clamp((phase - 0.2f) / 0.65f, 0f, 1f) * MathF.PI);
        float spin = 720f * Smooth((phase - 0.2f) / 0.65f);
        pose.Move(BodyPart.Hips, new Vector3(0f, -0.25f * crouch + 0.8f * air, 0f));
        pose.Rotate(BodyPart.Hips, 0f, spin, 0f);
        pose.Rotate(BodyPart.Torso, 20f * crouch - 10f * air);
        pose.Rotate(BodyPart.LeftArm, -170f * air, 0f, -30f * air);
        pose.Rotate(BodyPart.RightArm, -170f * air, 0f, 30f * air);
        pose.Rotate(BodyPart.LeftLeg, -40f * crouch + 20f * air);
        pose.Rotate(BodyPart.RightLeg, -40f * crouch - 20f * air);
    }
}
