using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Scenes;

/// <summary>
/// The crowd's templates: small low-poly figures on a clip player, drawn by one renderer whose
/// colour override tints the whole body but the head. People come grey, minions take their
/// giant's colour when they join it.
/// </summary>
public static class WalkerFigures
{
    /// <summary>Figures are built 2 units tall (the clips' size) and scaled down to this.</summary>
    public const float FIGURE_SCALE = 0.6f;

    public static Material Body { get; } = new("WalkerBody", Color.White);

    public static Material Skin { get; } = new("WalkerSkin", new Color(0.96f, 0.80f, 0.66f));

    /// <summary>A person: walker, eatable, tagged "Eatable" for the giants' catch volumes.</summary>
    public static Template Person { get; } = new("Person", static () =>
    {
        GameObject go = Figure("Person");
        go.Tag = "Eatable";
        go.AddComponent<ToTargetController>();
        go.AddComponent<HumanController>();
        return go;
    });

    /// <summary>A minion: a walker that follows a giant.</summary>
    public static Template Minion { get; } = new("Minion", static () =>
    {
        GameObject go = Figure("Minion");
        go.AddComponent<ToTargetController>();
        return go;
    });

    /// <summary>An empty follow target for the pooled short-lived targets.</summary>
    public static Template FollowTarget { get; } = new("Follow Target", static () =>
    {
        var go = new GameObject("Follow Target");
        go.AddComponent<MoveTarget>();
        return go;
    });

    private static GameObject Figure(string name)
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = new Vector3(FIGURE_SCALE);
        var body = go.AddComponent<SkinnedMeshRenderer>();
        body.SharedMaterials = [Body, Skin];
        body.CastShadows = false;
        body.BlobShadow = true;

        Transform hips = Joint("Hips", go.Transform, new Vector3(0f, 0.95f, 0f));
        Transform torso = Joint("Torso", hips, Vector3.Zero);
        Transform head = Joint("Head", torso, new Vector3(0f, 0.72f, 0f));
        Transform leftArm = Joint("LeftArm", torso, new Vector3(-0.33f, 0.64f, 0f));
        Transform rightArm = Joint("RightArm", torso, new Vector3(0.33f, 0.64f, 0f));
        Transform leftLeg = Joint("LeftLeg", hips, new Vector3(-0.14f, 0f, 0f));
        Transform rightLeg = Joint("RightLeg", hips, new Vector3(0.14f, 0f, 0f));

        body.AddPart(Meshes.Box, torso, Place(new Vector3(0f, 0.36f, 0f), new Vector3(0.56f, 0.74f, 0.32f)));
        body.AddPart(Meshes.Sphere, head, Place(new Vector3(0f, 0.2f, 0f), new Vector3(0.4f)), slot: 1);
        body.AddPart(Meshes.Box, leftArm, Place(new Vector3(0f, -0.33f, 0f), new Vector3(0.16f, 0.68f, 0.18f)));
        body.AddPart(Meshes.Box, rightArm, Place(new Vector3(0f, -0.33f, 0f), new Vector3(0.16f, 0.68f, 0.18f)));
        body.AddPart(Meshes.Box, leftLeg, Place(new Vector3(0f, -0.46f, 0f), new Vector3(0.2f, 0.92f, 0.22f)));
        body.AddPart(Meshes.Box, rightLeg, Place(new Vector3(0f, -0.46f, 0f), new Vector3(0.2f, 0.92f, 0.22f)));

        // The head keeps its skin colour whatever tint the body gets.
        var skin = new MaterialPropertyBlock();
        skin.SetColor(ShaderProperty.BaseColor, Skin.Color);
        body.SetPropertyBlock(skin, 1);

        BakedAnimator animator = go.AddComponent<BakedAnimator>();
        animator.DefaultClip = ToTargetController.IDLE_CLIP;
        return go;
    }

    private static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static Matrix4x4 Place(Vector3 position, Vector3 size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);
}
