using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Crowd;
using CityGiants.Game.Core;
using CityGiants.Game.Eatables;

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

    /// <summary>Radius of a person's catchable body.</summary>
    public const float PERSON_RADIUS = 0.45f;

    // The figure's renderer slots: 0 body, 1 limbs, 2 head.
    private const int HEAD_SLOT = 2;

    // An ordinary person's build.
    private static readonly FigureProportions Walker = new();

    private static readonly MaterialPropertyBlock TintBlock = new();

    public static Material Body { get; } = new("WalkerBody", Color.White);

    public static Material Skin { get; } = new("WalkerSkin", new Color(0.96f, 0.80f, 0.66f));

    /// <summary>A person: walker, eatable, tagged "Eatable" for the giants' catch volumes.</summary>
    public static Template Person { get; } = new("Person", static () =>
    {
        GameObject go = Figure("Person");
        go.Tag = "Eatable";
        // What a giant's catch volume finds; a trigger, so people never push a giant around.
        SphereCollider body = go.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = PERSON_RADIUS;
        body.Center = new Vector3(0f, PERSON_RADIUS, 0f);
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

    /// <summary>A minion's stand-in for drawing alone: the figure, nothing that walks or is eaten.</summary>
    public static Template Ghost { get; } = new("Minion Ghost", static () => Figure("Minion Ghost"));

    /// <summary>An empty follow target for the pooled short-lived targets.</summary>
    public static Template FollowTarget { get; } = new("Follow Target", static () =>
    {
        var go = new GameObject("Follow Target");
        go.AddComponent<MoveTarget>();
        return go;
    });

    private static GameObject Figure(string name)
    {
        FigureClips.Register();
        var go = new GameObject(name);
        Figure figure = FigureBuilder.Build(go, Walker, Body, Body, Skin);
        figure.Root.LocalScale = new Vector3(FIGURE_SCALE);
        figure.Renderer.CastShadows = false;
        // The head keeps its skin colour whatever tint the body gets. The renderer copies the block,
        // so one block serves every figure.
        TintBlock.Clear();
        TintBlock.SetColor(ShaderProperty.BaseColor, Skin.Color);
        figure.Renderer.SetPropertyBlock(TintBlock, HEAD_SLOT);
        // The body's tint override is there from the start, in the body's own colour, so the tint a
        // walker takes later in a round only rewrites it.
        TintBlock.Clear();
        TintBlock.SetColor(ShaderProperty.BaseColor, Body.Color);
        figure.Renderer.SetPropertyBlock(TintBlock);

        BakedAnimator animator = go.AddComponent<BakedAnimator>();
        animator.DefaultClip = ToTargetController.IDLE_CLIP;
        return go;
    }
}
