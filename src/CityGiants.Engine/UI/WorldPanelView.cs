using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// Where a world-space canvas turned toward the camera lies on screen: drawn flat where its pivot
/// projects, scaled by its distance, an upright panel kept between a least and a greatest height so
/// a rival's name reads from across the street and does not fill the view up close. The drawing and
/// the layout of the panels both work from this.
/// </summary>
public static class WorldPanelView
{
    /// <summary>Least and greatest height on screen, in pixels, of an upright panel (a name over a giant).</summary>
    public const float MinPanelPixels = 34f;
    public const float MaxPanelPixels = 120f;

    /// <summary>How much an upright panel <paramref name="pixels"/> tall on screen is scaled to stay between the least and greatest height.</summary>
    public static float Growth(float pixels) => Math.Clamp(pixels, MinPanelPixels, MaxPanelPixels) / pixels;

    /// <summary>
    /// The panel's rectangle on screen (pixels from the bottom-left) and its pivot's depth in front of
    /// <paramref name="camera"/>; false when the pivot is not in front of the near plane.
    /// </summary>
    public static bool TryScreenRect(Canvas canvas, Camera camera, out Rect rect, out float depth)
    {
        Quaternion facing = camera.Transform.Rotation;
        Vector3 s0 = camera.WorldToScreenPoint(canvas.CanvasToWorld(Vector2.Zero, facing));
        Vector3 s1 = camera.WorldToScreenPoint(canvas.CanvasToWorld(Vector2.UnitX, facing));
        depth = s0.Z;
        rect = default;
        if (s0.Z <= camera.NearClipPlane)
        {
            return false;
        }
        float scale = new Vector2(s1.X - s0.X, s1.Y - s0.Y).Length();
        Rect local = canvas.RectTransform.Rect;
        float k = scale;
        if (MathF.Abs(canvas.Transform.Forward.Y) < 0.7f && local.Height > 0f && scale > 0f)
        {
            k *= Growth(local.Height * scale);
        }
        rect = new Rect(s0.X + local.X * k, s0.Y + local.Y * k, local.Width * k, local.Height * k);
        return true;
    }
}
