/*
 * Dresses a giant's figure with simple meshes, such as boxes and cones, that are fixed to its body
 * parts. An accessory method derives offsets and most sizes from the form's proportions, so it
 * fits figures of different build, and passes its pieces to Part, which hands them to the figure's
 * renderer. Offsets count from the body part's own origin: head and torso extend upward from
 * theirs, arms and legs downward, hence the negative heights on limbs. Nothing is stored here and
 * no accessory needs another, but calling one twice adds its pieces twice.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using static CityGiants.Game.Giants.GiantLook;

namespace CityGiants.Game.Giants;

/// <summary>
/// Accessories of the giants' forms, added as parts of the body's renderer that follow a body
/// part. Placements are in the figure's own units (about 2 tall); +z is the front.
/// </summary>
internal static class GiantAccessories
{
    /// <summary>
    /// The head's origin is at its base, 0.02 below the head itself: a HeadSize of 0.5 puts the
    /// centre at 0.27 and the top, as Tuft works it out, at 0.52.
    /// </summary>
    private static float HeadCentre(FigureProportions p) => p.HeadSize * 0.5f + 0.02f;

    /// <summary>
    /// The matrices apply from left to right: the mesh is scaled along its own axes, then turned,
    /// then moved, so the offset is not affected by scale or turn. In another order, turned pieces
    /// would be skewed or swung round the body part's origin. Angles are in degrees.
    /// </summary>
    public static void Part(Figure f, Mesh mesh, BodyPart bone, Vector3 scale, Vector3 at, int slot, Vector3 euler = default) =>
        f.Renderer.AddPart(mesh, f[bone], Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(euler)) * Matrix4x4.CreateTranslation(at), slot);

    /// <summary>Two round eyes with dark pupils, looking ahead.</summary>
    public static void Eyes(Figure f, FigureProportions p, float size, float spread, float height = 0.1f)
    {
        // The height is a fraction of the head size counted from the head's centre, so a negative
        // value sets the eyes below the middle.
        float y = HeadCentre(p) + height * p.HeadSize;
        float z = p.HeadSize * 0.42f;
        // The step of two visits just -1 and 1, one pass for each side of the face.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * spread * p.HeadSize;
            Part(f, Meshes.Sphere, BodyPart.Head, new Vector3(size), new Vector3(x, y, z), EYE);
            // The pupil is half the eye's size, so it must sit further forward or it would be
            // hidden inside the eye.
            Part(f, Meshes.Sphere, BodyPart.Head, new Vector3(size * 0.5f), new Vector3(x, y, z + size * 0.35f), DARK);
        }
    }

    /// <summary>One big eye in the middle of the face.</summary>
    public static void Cyclops(Figure f, FigureProportions p)
    {
        float y = HeadCentre(p) + 0.1f * p.HeadSize;
        float z = p.HeadSize * 0.38f;
        Part(f, Meshes.Sphere, BodyPart.Head, new Vector3(p.HeadSize * 0.5f), new Vector3(0f, y, z), EYE);
        Part(f, Meshes.Sphere, BodyPart.Head, new Vector3(p.HeadSize * 0.24f), new Vector3(0f, y, z + p.HeadSize * 0.17f), DARK);
        // A brow bar: it sits 0.3 of the head size above the eye's centre, clear of the eye, which
        // reaches up 0.25.
        Part(f, Meshes.Box, BodyPart.Head, new Vector3(p.HeadSize * 0.6f, p.HeadSize * 0.08f, 0.05f), new Vector3(0f, y + p.HeadSize * 0.3f, z), DARK, new Vector3(0f, 0f, 0f));
    }

    /// <summary>A tuft of spikes along the top of the head.</summary>
    public static void Tuft(Figure f, FigureProportions p, int slot)
    {
        float top = p.HeadSize + 0.02f;
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the spikes stand at -0.22, 0 and 0.22 of the head size from back to
            // front, the middle one tallest and upright, the outer two tilted by 20 and -20
            // degrees.
            float z = (i - 1) * p.HeadSize * 0.22f;
            float s = p.HeadSize * (i == 1 ? 0.34f : 0.26f);
            Part(f, Meshes.Cone, BodyPart.Head, new Vector3(s * 0.6f, s, s * 0.6f), new Vector3(0f, top - 0.04f + s * 0.3f, z), slot, new Vector3(-20f * (i - 1), 0f, 0f));
        }
    }

    /// <summary>Two horns curving up and out from the temples.</summary>
    public static void Horns(Figure f, FigureProportions p, float length)
    {
        float y = p.HeadSize * 0.85f;
        for (int side = -1; side <= 1; side += 2)
        {
            // The turn takes the opposite sign to the side, so the two horns mirror each other and
            // both lean outward.
            Part(f, Meshes.Cone, BodyPart.Head, new Vector3(0.14f, length, 0.14f), new Vector3(side * p.HeadSize * 0.42f, y + length * 0.35f, 0f), LIGHT, new Vector3(0f, 0f, -side * 28f));
        }
    }

    /// <summary>Two small tusks from the lower jaw.</summary>
    public static void Tusks(Figure f, FigureProportions p)
    {
        float y = HeadCentre(p) - p.HeadSize * 0.28f;
        for (int side = -1; side <= 1; side += 2)
        {
            Part(f, Meshes.Cone, BodyPart.Head, new Vector3(0.06f, 0.14f, 0.06f), new Vector3(side * p.HeadSize * 0.2f, y + 0.05f, p.HeadSize * 0.45f), LIGHT);
        }
    }

    /// <summary>A belt round the waist with a buckle in front.</summary>
    public static void Belt(Figure f, FigureProportions p, int slot, int buckle)
    {
        float w = p.ShoulderWidth * 1.02f;
        Part(f, Meshes.Box, BodyPart.Torso, new Vector3(w, 0.12f, p.TorsoDepth * 1.06f), new Vector3(0f, 0.06f, 0f), slot);
        // The belt's front face lies at half its depth, 0.53 of the torso's; the buckle's centre
        // at 0.54 keeps it showing in front.
        Part(f, Meshes.Box, BodyPart.Torso, new Vector3(0.16f, 0.14f, 0.04f), new Vector3(0f, 0.06f, p.TorsoDepth * 0.54f), buckle);
    }

    /// <summary>Bands round both wrists.</summary>
    public static void Bracers(Figure f, FigureProportions p, int slot)
    {
        float t = p.LimbThickness * 1.3f;
        Part(f, Meshes.Cylinder, BodyPart.LeftArm, new Vector3(t, 0.16f, t), new Vector3(0f, -p.ArmLength * 0.72f, 0f), slot);
        Part(f, Meshes.Cylinder, BodyPart.RightArm, new Vector3(t, 0.16f, t), new Vector3(0f, -p.ArmLength * 0.72f, 0f), slot);
    }

    /// <summary>Boots on both feet.</summary>
    public static void Boots(Figure f, FigureProportions p, int slot)
    {
        float t = p.LimbThickness * 1.15f;
        var size = new Vector3(t, 0.14f, t * 1.45f);
        // The sole is near the leg's lower end. The boot is 1.45 t long, and moving it 0.22 t
        // forward puts nearly all the extra length at the toes instead of the heel.
        var at = new Vector3(0f, -p.LegLength + 0.06f, t * 0.22f);
        Part(f, Meshes.Box, BodyPart.LeftLeg, size, at, slot);
        Part(f, Meshes.Box, BodyPart.RightLeg, size, at, slot);
    }

    /// <summary>Shoulder pads, optionally spiked.</summary>
    public static void ShoulderPads(Figure f, FigureProportions p, int slot, bool spikes)
    {
        float s = p.LimbThickness * 1.9f;
        foreach (BodyPart arm in (ReadOnlySpan<BodyPart>)[BodyPart.LeftArm, BodyPart.RightArm])
        {
            Part(f, Meshes.Sphere, arm, new Vector3(s, s * 0.7f, s), new Vector3(0f, 0.02f, 0f), slot);
            if (spikes)
            {
                // The spike's centre is above the pad's top at 0.35 s, but its lower end stays
                // sunk in the pad, so no gap shows.
                Part(f, Meshes.Cone, arm, new Vector3(0.1f, s * 0.6f, 0.1f), new Vector3(0f, s * 0.45f, 0f), LIGHT);
            }
        }
    }

    /// <summary>A crown of gold with five points.</summary>
    public static void Crown(Figure f, FigureProportions p)
    {
        float r = p.HeadSize * 0.82f;
        float y = p.HeadSize * 0.98f;
        Part(f, Meshes.Cylinder, BodyPart.Head, new Vector3(r, 0.12f, r), new Vector3(0f, y, 0f), GOLD);
        for (int i = 0; i < 5; i++)
        {
            // Points are 72 degrees apart, starting at the front: i = 0 gives sine 0 and cosine 1,
            // which is +z, right above the red jewel.
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * r * 0.42f, y + 0.12f, MathF.Cos(a) * r * 0.42f);
            Part(f, Meshes.Cone, BodyPart.Head, new Vector3(0.09f, 0.16f, 0.09f), at, GOLD);
        }
        Part(f, Meshes.Sphere, BodyPart.Head, new Vector3(0.07f), new Vector3(0f, y, r * 0.5f), RED);
    }

    /// <summary>A cape hanging from the shoulders down the back.</summary>
    public static void Cape(Figure f, FigureProportions p)
    {
        // The cape reaches from the top of the torso to 0.7 of the leg length below its base.
        // Placing the centre half of h under the shoulders keeps the top edge there, whatever the
        // proportions.
        float h = p.TorsoHeight + p.LegLength * 0.7f;
        Part(f, Meshes.Box, BodyPart.Torso, new Vector3(p.ShoulderWidth * 1.1f, h, 0.05f), new Vector3(0f, p.TorsoHeight - h * 0.5f, -p.TorsoDepth * 0.62f), RED, new Vector3(-6f, 0f, 0f));
        Part(f, Meshes.Box, BodyPart.Torso, new Vector3(p.ShoulderWidth * 1.15f, 0.1f, p.TorsoDepth * 1.1f), new Vector3(0f, p.TorsoHeight - 0.02f, 0f), GOLD);
    }

    /// <summary>A beard under the chin.</summary>
    public static void Beard(Figure f, FigureProportions p)
    {
        float s = p.HeadSize;
        // The half turn about x points the cone's tip down.
        Part(f, Meshes.Cone, BodyPart.Head, new Vector3(s * 0.7f, s * 0.55f, s * 0.4f), new Vector3(0f, HeadCentre(p) - s * 0.42f, s * 0.28f), LIGHT, new Vector3(180f, 0f, 0f));
    }

    /// <summary>A helmet with a gold band and a dark visor slit.</summary>
    public static void Helmet(Figure f, FigureProportions p)
    {
        // Slightly wider than the head so the shell encloses it; the other pieces are placed from
        // s and y, so they follow if either changes.
        float s = p.HeadSize * 1.12f;
        float y = HeadCentre(p) + p.HeadSize * 0.08f;
        Part(f, Meshes.Cylinder, BodyPart.Head, new Vector3(s, s * 0.95f, s), new Vector3(0f, y, 0f), DARK);
        Part(f, Meshes.Sphere, BodyPart.Head, new Vector3(s, s * 0.6f, s), new Vector3(0f, y + s * 0.45f, 0f), DARK);
        Part(f, Meshes.Cylinder, BodyPart.Head, new Vector3(s * 1.04f, 0.08f, s * 1.04f), new Vector3(0f, y - s * 0.35f, 0f), GOLD);
        Part(f, Meshes.Box, BodyPart.Head, new Vector3(s * 0.7f, 0.07f, 0.06f), new Vector3(0f, y + 0.03f, s * 0.5f), EYE);
        Part(f, Meshes.Cone, BodyPart.Head, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0f, y + s * 0.85f, 0f), RED);
    }

    /// <summary>A chest plate with an emblem.</summary>
    public static void ChestPlate(Figure f, FigureProportions p)
    {
        Part(f, Meshes.Box, BodyPart.Torso, new Vector3(p.ShoulderWidth * 0.8f, p.TorsoHeight * 0.6f, 0.06f), new Vector3(0f, p.TorsoHeight * 0.58f, p.TorsoDepth * 0.52f), DARK);
        // Plate and emblem are equally thick, so only the emblem's larger forward offset, 0.56
        // against 0.52 of the torso depth, makes it stand out.
        Part(f, Meshes.Sphere, BodyPart.Torso, new Vector3(0.2f, 0.2f, 0.06f), new Vector3(0f, p.TorsoHeight * 0.6f, p.TorsoDepth * 0.56f), GOLD);
    }

    /// <summary>A bone club held in the right fist.</summary>
    public static void Club(Figure f, FigureProportions p)
    {
        float grip = -p.ArmLength * 0.95f;
        // Turned 80 degrees, the shaft points forward and slightly up. Half its 0.9 length ends
        // about 0.44 ahead of its centre and 0.08 higher, which is where the knob is placed;
        // change length, angle and knob together.
        Part(f, Meshes.Cylinder, BodyPart.RightArm, new Vector3(0.12f, 0.9f, 0.12f), new Vector3(0f, grip, 0.4f), LIGHT, new Vector3(80f, 0f, 0f));
        Part(f, Meshes.Sphere, BodyPart.RightArm, new Vector3(0.32f, 0.32f, 0.44f), new Vector3(0f, grip + 0.06f, 0.85f), LIGHT);
    }

    /// <summary>A cloth hanging at the front of the hips.</summary>
    public static void Loincloth(Figure f, FigureProportions p)
    {
        // The centre is 0.18 of the leg length down and the cloth 0.4 long, so it spans from just
        // above the hips' origin to 0.38 below.
        Part(f, Meshes.Box, BodyPart.Hips, new Vector3(p.HipWidth * 1.1f, p.LegLength * 0.4f, 0.05f), new Vector3(0f, -p.LegLength * 0.18f, p.TorsoDepth * 0.47f), RED);
    }
}
