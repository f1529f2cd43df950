using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.UI;

/// <summary>
/// The top of a tree of user-interface elements. A screen canvas covers the screen and is drawn
/// over the scene in <see cref="SortingOrder"/>; a world-space canvas is a panel at its object's
/// pose whose size is its own <see cref="RectTransform.SizeDelta"/> in canvas units, mapped into the
/// world by its object's scale (0.01 makes a 100-unit panel one world unit wide), facing the camera
/// unless <see cref="FaceCamera"/> is off.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode;
    private RectTransform? _rect;
    private ScreenSystem? _screen;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode != value)
            {
                _renderMode = value;
                RectTransform.MarkChanged();
            }
        }
    }

    /// <summary>
    /// A world-space panel that turns to face the camera (labels over giants); when false it keeps
    /// its object's own orientation (arrows lying on the ground around a giant).
    /// </summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Opacity put on everything the canvas draws, 0 to 1; a world panel at 0 is not drawn at all.</summary>
    public float Alpha { get; set; } = 1f;

    private int _sortingOrder;

    /// <summary>Screen canvases are drawn in ascending order (higher on top); ties keep creation order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                OrderVersion++;
            }
        }
    }

    /// <summary>Grows whenever any canvas's sorting order changes, so the canvas list is sorted again only then.</summary>
    internal static int OrderVersion { get; private set; }

    /// <summary>The canvas's own rectangle (added with the canvas).</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit: from the <see cref="CanvasScaler"/> when there is one, else 1.</summary>
    public float ScaleFactor => Scaler is { IsActiveAndEnabled: true } s ? s.ComputeScaleFactor(ScreenWidth, ScreenHeight) : 1f;

    /// <summary>True when no element is above this canvas (a canvas inside another lays out like any element).</summary>
    public bool IsRootCanvas => RectTransform.Parent is null;

    internal CanvasScaler? Scaler { get; set; }

    internal int CreationSerial { get; set; }

    internal int ScreenWidth => Screen.Width;

    internal int ScreenHeight => Screen.Height;

    private ScreenSystem Screen => _screen ??= GameObject.World.GetSystem<ScreenSystem>();

    /// <summary>A point of the canvas plane (canvas units, pivot at the origin) in the world, at the canvas's own pose.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint) => Transform.TransformPoint(new Vector3(canvasPoint, 0f));

    /// <summary>A point of the canvas plane in the world with the panel turned to <paramref name="facing"/> (toward the camera).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint, Quaternion facing)
    {
        Vector3 scale = Transform.LossyScale;
        return Transform.Position + Vector3.Transform(new Vector3(canvasPoint.X * scale.X, canvasPoint.Y * scale.Y, 0f), facing);
    }

    /// <summary>Appends what this canvas draws, back to front (parents before children, siblings in order).</summary>
    public void CollectDrawItems(List<UIDrawItem> items) => UITree.CollectDrawItems(this, items);

    private protected override void OnEngineAwake() => RectTransform.OwnCanvas = this;

    private protected override void OnEngineEnable()
    {
        RectTransform.OwnCanvas = this;
        Scaler ??= GameObject.GetComponent<CanvasScaler>();
        RectTransform.MarkChanged();
        GameObject.World.GetSystem<UISystem>().Add(this);
    }

    private protected override void OnEngineDisable()
    {
        RectTransform.MarkChanged();
        GameObject.World.GetSystem<UISystem>().Remove(this);
    }
}
