using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;
using CityGiants.Engine.Physics;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;


namespace CityGiants.Game.Giants;

/// <summary>
/// Builds a giant: its body collider (tagged "Eatable") and rigid body on its own object, the catch
/// sphere with the <see cref="ObjectCatcher"/> on a child, its forms and formation, the name panel
/// (name, level, feed progress) turned with the game camera, the ring at its feet, and either a
/// mover (steered directly) or a navigation agent. Used for the player's giant and the rivals.
/// </summary>
public static class GiantBuilder
{
    /// <summary>The giant's body: a standing capsule.</summary>
    public const float BODY_RADIUS = 0.9f;
    public const float BODY_HEIGHT = 3.4f;

    /// <summary>Radius of the catch sphere as built; each level adds to it.</summary>
    public const float CATCH_RADIUS = 2f;

    /// <summary>Canvas units per world unit of the panels.</summary>
    private const float PANEL_SCALE = 0.01f;

    private static readonly Color PanelDark = new(0.1f, 0.11f, 0.16f, 0.7f);

    /// <summary>A template of <see cref="Build{T}"/>: each copy is a fresh giant, woken once it is complete.</summary>
    public static Template Template<T>(string name, GiantSteering steering) where T : GiantController, new() =>
        new(name, () => Build<T>(name, steering));

    /// <summary>
    /// A new giant named <paramref name="name"/> with a <typeparamref name="T"/> controller, moved as
    /// <paramref name="steering"/> says, at the level-1 speed of the scene's tuning record. Call it
    /// inside a template's builder (see <see cref="Template{T}"/>), so the giant wakes complete.
    /// </summary>
    public static GameObject Build<T>(string name, GiantSteering steering) where T : GiantController, new()
    {
        GameVariables variables = RoundStage.Variables;
        float levelOneSpeed = variables.PlayerSizeMultiplier * (1 + 3);

        var go = new GameObject(name) { Tag = GiantController.EATABLE_TAG };
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 50f;
        CapsuleCollider body = go.AddComponent<CapsuleCollider>();
        body.Radius = BODY_RADIUS;
        body.Height = BODY_HEIGHT;
        body.Center = new Vector3(0f, BODY_HEIGHT * 0.5f, 0f);
        go.AddComponent<Animator>();

        List<PlayerForm> forms = GiantForms.Build(go, out BakedAnimator baked);

        var catcherObject = new GameObject("Catcher");
        catcherObject.Transform.SetParent(go.Transform, false);
        SphereCollider sphere = catcherObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = CATCH_RADIUS;
        sphere.Center = new Vector3(0f, 0.6f, 0.4f);
        catcherObject.AddComponent<ObjectCatcher>();

        Panel upper = UpperPanel(go, forms[0].upperCanvasPos.Y);
        Transform lower = LowerPanel(go, out Image ring);

        if (steering == GiantSteering.Direct)
        {
            CharacterRigidBodyMover mover = go.AddComponent<CharacterRigidBodyMover>();
            mover.Speed = levelOneSpeed;
            mover._animator = baked;
        }
        else
        {
            NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = levelOneSpeed;
        }

        GiantTransformer transformer = go.AddComponent<GiantTransformer>();
        transformer.playerForms = forms;
        transformer.upperCanvas = upper.Holder;
        transformer.lowerCanvas = lower;

        T giant = go.AddComponent<T>();
        giant._shaderAnimator = baked;
        giant.ProgressBar = upper.Progress;
        giant.circularImage = ring;
        giant.upperCanvasC = upper.Holder.GameObject.GetComponent<RotationConstraint>();
        giant.lvlText = upper.Level;
        giant.nameText = upper.Name;
        return go;
    }

    private readonly record struct Panel(Transform Holder, TextLabel Name, TextLabel Level, Image Progress);

    // The name panel: the giant's name over a level badge and its feed bar. The holder carries the
    // camera's orientation and the size the forms give it; the canvas under it is in canvas units.
    private static Panel UpperPanel(GameObject giant, float height)
    {
        var holder = new GameObject("Upper Canvas");
        holder.Transform.SetParent(giant.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, height, -0.4f);
        holder.AddComponent<RotationConstraint>();
        Canvas canvas = UIBuilder.WorldCanvas("Name Panel", new Vector2(340f, 130f), holder.Transform, default, PANEL_SCALE, faceCamera: false);
        canvas.GameObject.AddComponent<NamePanel>();
        RectTransform root = canvas.RectTransform;

        TextLabel name = UIBuilder.Text("Name", root, "", 44f, Color.White);
        name.Bold = true;
        name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(340f, 56f));

        Image barBack = UIBuilder.Image("Bar", root, PanelDark, SpriteShape.Rounded);
        barBack.CornerRadius = 14f;
        barBack.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(30f, 32f), new Vector2(220f, 34f));
        Image progress = UIBuilder.FilledImage("Progress", barBack.RectTransform, Color.White, fill: 0f, shape: SpriteShape.Rounded);
        progress.CornerRadius = 12f;
        progress.RectTransform.Stretch(4f, 4f, 4f, 4f);

        Image badge = UIBuilder.Image("Level Badge", root, new Color(0.1f, 0.11f, 0.16f, 0.9f), SpriteShape.Circle);
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-110f, 32f), new Vector2(64f, 64f));
        TextLabel level = UIBuilder.Text("Level", badge.RectTransform, "Lv.1", 22f, Color.White);
        level.Bold = true;
        level.RectTransform.Stretch();
        return new Panel(holder.Transform, name, level, progress);
    }

    // The ring at the giant's feet, lying on the ground in the giant's colour.
    private static Transform LowerPanel(GameObject giant, out Image ring)
    {
        var holder = new GameObject("Lower Canvas");
        holder.Transform.SetParent(giant.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        Canvas canvas = UIBuilder.WorldCanvas("Ground Ring", new Vector2(320f, 320f), holder.Transform, default, PANEL_SCALE, faceCamera: false);
        canvas.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        ring = UIBuilder.Image("Ring", canvas.RectTransform, Color.White, SpriteShape.Ring);
        ring.LineWidth = 18f;
        ring.RectTransform.Stretch();
        return holder.Transform;
    }
}
