using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Animation;

/// <summary>
/// Builds the low-poly body the players pose: part pivots named as <see cref="RigDefinition.Humanoid"/>
/// expects (hips over the feet, torso on the hips, head and arms on the torso, legs on the hips;
/// each pivot at its joint, limbs hanging down), drawn by one <see cref="SkinnedMeshRenderer"/>
/// with three slots: 0 body (torso, hips), 1 limbs, 2 head. Built at scene build time.
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// Builds a body under <paramref name="owner"/> inside a child object <paramref name="bodyName"/>
    /// and returns it; the renderer sits on that child.
    /// </summary>
    public static Figure Build(GameObject owner, FigureProportions proportions, Material body, Material limbs, Material head, string bodyName = "Body")
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(proportions);
        FigureProportions p = proportions;
        var root = new GameObject(bodyName);
        root.Layer = owner.Layer;
        root.Transform.SetParent(owner.Transform, false);

        var parts = new Transform[RigPose.PartCount];
        Transform hips = Pivot(parts, BodyPart.Hips, root.Transform, new Vector3(0f, p.LegLength, 0f));
        Transform torso = Pivot(parts, BodyPart.Torso, hips, new Vector3(0f, 0.08f, 0f));
        Pivot(parts, BodyPart.Head, torso, new Vector3(0f, p.TorsoHeight, 0f));
        float shoulderX = p.ShoulderWidth * 0.5f + p.LimbThickness * 0.5f;
        float shoulderY = p.TorsoHeight - p.LimbThickness * 0.5f;
        Pivot(parts, BodyPart.LeftArm, torso, new Vector3(-shoulderX, shoulderY, 0f));
        Pivot(parts, BodyPart.RightArm, torso, new Vector3(shoulderX, shoulderY, 0f));
        Pivot(parts, BodyPart.LeftLeg, hips, new Vector3(-p.HipWidth * 0.5f, 0f, 0f));
        Pivot(parts, BodyPart.RightLeg, hips, new Vector3(p.HipWidth * 0.5f, 0f, 0f));

        SkinnedMeshRenderer renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterials = [body, limbs, head];
        renderer.BlobShadow = true;

        renderer.AddPart(Meshes.Box, hips, Place(Meshes.Box, new Vector3(p.HipWidth + p.LimbThickness, 0.2f, p.TorsoDepth * 0.9f), Vector3.Zero), 0);
        Mesh torsoMesh = Meshes.Get(p.TorsoShape);
        renderer.AddPart(torsoMesh, torso, Place(torsoMesh, new Vector3(p.ShoulderWidth, p.TorsoHeight, p.TorsoDepth), new Vector3(0f, p.TorsoHeight * 0.5f, 0f)), 0);
        Mesh headMesh = Meshes.Get(p.HeadShape);
        renderer.AddPart(headMesh, parts[(int)BodyPart.Head], Place(headMesh, new Vector3(p.HeadSize), new Vector3(0f, p.HeadSize * 0.5f + 0.02f, 0f)), 2);
        Limb(renderer, parts[(int)BodyPart.LeftArm], p.ArmLength, p.LimbThickness);
        Limb(renderer, parts[(int)BodyPart.RightArm], p.ArmLength, p.LimbThickness);
        Limb(renderer, parts[(int)BodyPart.LeftLeg], p.LegLength, p.LimbThickness * 1.1f);
        Limb(renderer, parts[(int)BodyPart.RightLeg], p.LegLength, p.LimbThickness * 1.1f);
        return new Figure(root.Transform, renderer, parts);
    }

    private static Transform Pivot(Transform[] parts, BodyPart part, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(RigDefinition.Humanoid.GetPartName(part));
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        parts[(int)part] = go.Transform;
        return go.Transform;
    }

    // A capsule hanging down from the joint.
    private static void Limb(SkinnedMeshRenderer renderer, Transform pivot, float length, float thickness) =>
        renderer.AddPart(Meshes.Capsule, pivot, Place(Meshes.Capsule, new Vector3(thickness, length, thickness), new Vector3(0f, -length * 0.5f, 0f)), 1);

    // Scales the mesh so its bounds take the given size (the capsule is 2 tall, the others 1), centred at the offset.
    private static Matrix4x4 Place(Mesh mesh, Vector3 size, Vector3 offset)
    {
        Vector3 natural = mesh.Bounds.Size;
        var scale = new Vector3(size.X / MathF.Max(natural.X, 1e-6f), size.Y / MathF.Max(natural.Y, 1e-6f), size.Z / MathF.Max(natural.Z, 1e-6f));
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset);
    }
}
