using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Cameras;

/// <summary>
/// A perspective camera looking along its object's forward (+z), with y up. Screen points are
/// pixels from the bottom-left of the screen; their z is the depth along the view direction in
/// world units, negative for points behind the camera. The main camera takes the live
/// <see cref="VirtualCamera"/>'s pose every frame after the late steps.
/// </summary>
public sealed partial class Camera : Behaviour, IVisibilityTest
{
    /// <summary>The tag that marks the main camera when a scene has several.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private ScreenSystem? _screen;

    // Worked out again only when what they come from changes (rivals and markers project every step):
    // the half-view tangent for the field of view it was taken at, and the inverse of the pose's
    // rotation for the transform version it was taken at.
    private float _tanHalfFor = float.NaN;
    private float _tanHalf;
    private int _inverseVersion = -1;
    private Quaternion _inverseRotation;

    /// <summary>
    /// The scene's main camera: the first enabled camera tagged <see cref="MainCameraTag"/>, else the
    /// first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => World.Current.GetSystem<CameraSystem>().Main;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>
    /// Drawing only (a screen shake): the host draws the view from this far off the camera's
    /// position. Projections and everything the game reads use the camera's own pose.
    /// </summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The colour the screen is cleared to before the scene is drawn (the sky).</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.75f, 0.92f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;

    private ScreenSystem Screen => _screen ??= GameObject.World.GetSystem<ScreenSystem>();

    /// <summary>
    /// Projects a world point to the screen: x, y in pixels from the bottom-left, z the depth in world
    /// units. A point behind the camera comes out mirrored through the screen centre with a negative z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 view = WorldToView(worldPoint);
        float depth = view.Z;
        // A point exactly in the camera plane has no projection; keep it finite and on its side.
        float divisor = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float tanHalf = TanHalf;
        float ndcX = view.X / (divisor * tanHalf * Aspect);
        float ndcY = view.Y / (divisor * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.Width, (ndcY * 0.5f + 0.5f) * Screen.Height, depth);
    }

    /// <summary>Projects a world point to the viewport: x, y in 0..1 across the screen, z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        Vector3 s = WorldToScreenPoint(worldPoint);
        return new Vector3(s.X / Screen.Width, s.Y / Screen.Height, s.Z);
    }

    /// <summary>The world point seen at screen pixel (x, y) at depth z (world units along the view direction).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        Vector3 local = ScreenToViewDirection(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through screen pixel <paramref name="screenPoint"/> (from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Vector3 local = ScreenToViewDirection(screenPoint);
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>A world point in the camera's own frame: x right, y up, z forward.</summary>
    public Vector3 WorldToView(Vector3 worldPoint)
    {
        Transform t = Transform;
        Vector3 position = t.Position;
        if (t.Version != _inverseVersion)
        {
            _inverseRotation = Quaternion.Inverse(t.Rotation);
            _inverseVersion = t.Version;
        }
        return Vector3.Transform(worldPoint - position, _inverseRotation);
    }

    // Tan of half the vertical view, as the projections take it.
    private float TanHalf
    {
        get
        {
            if (BitConverter.SingleToInt32Bits(_fieldOfView) != BitConverter.SingleToInt32Bits(_tanHalfFor))
            {
                _tanHalf = MathF.Tan(_fieldOfView * 0.5f * VectorMath.Deg2Rad);
                _tanHalfFor = _fieldOfView;
            }
            return _tanHalf;
        }
    }

    // The view-space direction through a screen pixel, scaled so that its z is 1.
    private Vector3 ScreenToViewDirection(Vector2 screenPoint)
    {
        float tanHalf = TanHalf;
        float ndcX = screenPoint.X / Screen.Width * 2f - 1f;
        float ndcY = screenPoint.Y / Screen.Height * 2f - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }

    private protected override void OnEngineEnable() => GameObject.World.GetSystem<CameraSystem>().Add(this);

    private protected override void OnEngineDisable() => GameObject.World.GetSystem<CameraSystem>().Remove(this);
}
