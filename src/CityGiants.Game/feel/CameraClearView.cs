using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Feel;

/// <summary>
/// Keeps the player's giant and its band in sight, for the eye only: whatever stands between the
/// camera and them on screen (a tree, a car, a rival, a building rising after its fall) or comes
/// within a few units of the camera fades smoothly to a ghost and back once it is clear. The
/// buildings' own fading by the occlusion check goes on as before; this draws on top of it.
/// </summary>
public sealed class CameraClearView : Behaviour, IPresenter
{
    /// <summary>Drawn opacity an object in the way fades to.</summary>
    public const float FADED = 0.3f;

    /// <summary>An object over the giant itself is never drawn more opaque than this, however quickly it came.</summary>
    public const float MOST_IN_FRONT = 0.5f;

    /// <summary>Objects closer than this to the camera fade wherever they are on screen.</summary>
    public const float NEAR_CAMERA = 5f;

    /// <summary>Pieces smaller than this across are people and minions: they never hide a giant.</summary>
    public const float SMALL = 1.6f;

    /// <summary>Half-size beyond which a piece is ground (streets, lawns, the quay), which lies under the giant.</summary>
    public const float GROUND = 120f;

    /// <summary>Seconds to fade out, and to come back.</summary>
    private const float FADE_OUT_TIME = 0.15f;
    private const float FADE_IN_TIME = 0.35f;

    /// <summary>The giant's box is widened by this share of its size, so things are fading before they reach it.</summary>
    private const float MARGIN = 0.35f;

    /// <summary>A piece flashing brighter than this was just struck; only the giant itself fades it then.</summary>
    private const float STRUCK = 0.05f;

    /// <summary>Height of a minion's box, from its feet.</summary>
    private const float MINION_HEIGHT = 1.3f;

    private readonly List<Renderer> _faded = new(64);
    private readonly Dictionary<Renderer, int> _lastHit = new(64, ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _own = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _ownList = new(64);
    private PlayerController? _ownOf;
    private GiantTransformer? _ownBand;
    private int _frame;

    /// <summary>Objects drawn faded at the moment (some on their way back).</summary>
    public IReadOnlyList<Renderer> Faded => _faded;

    protected override void OnEnable() => RenderWorld.Current.AddPresenter(this);

    protected override void OnDisable()
    {
        RenderWorld.Current.RemovePresenter(this);
        for (int i = 0; i < _faded.Count; i++)
        {
            _faded[i].DrawFade = 1f;
        }
        _faded.Clear();
        _lastHit.Clear();
    }

    public void Present(Camera camera, float delta)
    {
        _frame++;
        PlayerController? player = PlayerController.Player;
        if (player is not null && !player.IsDestroyed && player.GameObject.ActiveInHierarchy)
        {
            KeepOwnRenderers(player);
            if (GiantBox(camera, out ViewBox body, out ViewBox all))
            {
                MarkInTheWay(camera, body, all);
            }
        }
        Step(delta);
    }

    // The player's giant as seen by the camera, alone and with its band: boxes in view slopes and depths.
    private bool GiantBox(Camera camera, out ViewBox body, out ViewBox box)
    {
        box = ViewBox.Empty;
        for (int i = 0; i < _ownList.Count; i++)
        {
            Renderer r = _ownList[i];
            if (r.IsRegistered)
            {
                box.Add(camera, r.Bounds);
            }
        }
        body = box;
        if (_ownBand is { } band)
        {
            IReadOnlyList<ToTargetController> minions = band.Minions;
            for (int i = 0; i < minions.Count; i++)
            {
                Vector3 feet = minions[i].Trans.Position;
                box.Add(camera, new Bounds(feet + new Vector3(0f, MINION_HEIGHT / 2f, 0f), new Vector3(0.6f, MINION_HEIGHT, 0.6f)));
            }
        }
        return body.IsValid;
    }

    private void MarkInTheWay(Camera camera, in ViewBox giant, in ViewBox withBand)
    {
        ViewBox wide = withBand.Widened(MARGIN);
        Vector3 eye = camera.Transform.Position;
        float nearSq = NEAR_CAMERA * NEAR_CAMERA;
        Bounds reach = Reach(camera, wide);
        IReadOnlyList<RenderBatch> batches = RenderWorld.Current.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            ReadOnlySpan<RenderInstance> instances = batches[b].Instances;
            for (int i = 0; i < instances.Length; i++)
            {
                RenderInstance instance = instances[i];
                Bounds bounds = instance.WorldBounds;
                Vector3 e = bounds.Extents;
                if (!bounds.Intersects(reach) || e.X > GROUND || e.Z > GROUND || 2f * MathF.Max(e.Y, MathF.Max(e.X, e.Z)) < SMALL)
                {
                    continue;
                }
                // Cheap first: a sphere round the piece that starts beyond the giant's back is behind it.
                Vector3 v = camera.WorldToView(bounds.Center);
                float radius = e.Length();
                bool near = Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye) < nearSq;
                if (!near && (v.Z - radius > withBand.FarDepth || v.Z + radius < camera.NearClipPlane))
                {
                    continue;
                }
                Renderer renderer = instance.Renderer;
                if (_own.Contains(renderer))
                {
                    continue;
                }
                if (near)
                {
                    Hit(renderer, over: true);
                    continue;
                }
                ViewBox piece = ViewBox.Empty;
                piece.Add(camera, bounds);
                // Over the giant itself anything nearer than its back is in the way. Over its band and
                // the margin round both, only what stands before their front, and not a thing just
                // struck (a rival flashing from a lost fight): the hit reads first.
                bool over = piece.Overlaps(giant) && piece.NearDepth < giant.FarDepth;
                if (over || (piece.NearDepth < withBand.NearDepth && renderer.DrawFlash < STRUCK && piece.Overlaps(wide)))
                {
                    Hit(renderer, over);
                }
            }
        }
    }

    // A box round everything that can stand in the way: the eye's surroundings and the pyramid from
    // the eye out to the giant's back through the widened box. Whatever misses it cannot be in the way.
    private static Bounds Reach(Camera camera, in ViewBox wide)
    {
        Vector3 eye = camera.Transform.Position;
        var reach = new Bounds(eye, new Vector3(2f * NEAR_CAMERA));
        if (!float.IsFinite(wide.X0) || !float.IsFinite(wide.X1) || !float.IsFinite(wide.Y0) || !float.IsFinite(wide.Y1))
        {
            return new Bounds(eye, new Vector3(float.MaxValue));
        }
        Quaternion rotation = camera.Transform.Rotation;
        float depth = wide.FarDepth;
        for (int c = 0; c < 4; c++)
        {
            var view = new Vector3(((c & 1) == 0 ? wide.X0 : wide.X1) * depth, ((c & 2) == 0 ? wide.Y0 : wide.Y1) * depth, depth);
            reach.Encapsulate(eye + Vector3.Transform(view, rotation));
        }
        return reach;
    }

    // An object in the way this frame; one over the giant itself is dimmed at once if it is not yet.
    private void Hit(Renderer renderer, bool over)
    {
        if (!_lastHit.ContainsKey(renderer))
        {
            _faded.Add(renderer);
        }
        _lastHit[renderer] = _frame;
        if (over && renderer.DrawFade > MOST_IN_FRONT)
        {
            renderer.DrawFade = MOST_IN_FRONT;
        }
    }

    // Every faded object moves toward its opacity: faded while in the way, whole again once clear.
    private void Step(float delta)
    {
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            Renderer r = _faded[i];
            bool inTheWay = r.IsRegistered && _lastHit[r] == _frame;
            float fade = inTheWay
                ? MathF.Max(FADED, r.DrawFade - delta / FADE_OUT_TIME * (1f - FADED))
                : MathF.Min(1f, r.DrawFade + delta / FADE_IN_TIME * (1f - FADED));
            if (!r.IsRegistered)
            {
                fade = 1f;
            }
            r.DrawFade = fade;
            if (fade >= 1f)
            {
                _lastHit.Remove(r);
                _faded[i] = _faded[^1];
                _faded.RemoveAt(_faded.Count - 1);
            }
        }
    }

    // The player's renderers (every form, seen or not) and its band, found again only when the player changes.
    private void KeepOwnRenderers(PlayerController player)
    {
        if (ReferenceEquals(player, _ownOf))
        {
            return;
        }
        _ownOf = player;
        _ownBand = player.GetComponent<GiantTransformer>();
        _ownList.Clear();
        player.GameObject.GetComponentsInChildren(_ownList, includeInactive: true);
        _own.Clear();
        for (int i = 0; i < _ownList.Count; i++)
        {
            _own.Add(_ownList[i]);
        }
    }
}
