/*
 * Paints one interface image in screen pixels. DrawCanvas calls DrawImage with the element's
 * local-to-screen matrix, after setting _alpha and the _height that ToRaylib uses to flip y. The
 * four transformed corners give both a turned outline and an upright bounding box, and the image's
 * shape decides which of the two is drawn.
 */
using System.Numerics;
using CityGiants.Engine.UI;
using Raylib_cs;
using Image = CityGiants.Engine.UI.Image;
using Rect = CityGiants.Engine.Maths.Rect;

namespace CityGiants.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    private void DrawImage(Image image, in Matrix3x2 toScreen)
    {
        Raylib_cs.Color color = Colors.ToRaylib(image.DrawColor.WithAlpha(image.DrawColor.A * _alpha));
        // Alpha is the image's own times the canvas's, so a faded-out canvas ends here before any
        // geometry is worked out.
        if (color.A == 0)
        {
            return;
        }
        // A radial image keeps its whole rectangle, because the sweep below does the cutting.
        Rect rect = image.IsRadial ? image.RectTransform.Rect : image.GetFillRect();
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        Span<Vector2> c = stackalloc Vector2[4];
        // Corners run around the rectangle in order; Quad and Arrow receive them so they can
        // follow a turned element.
        c[0] = ToRaylib(new Vector2(rect.XMin, rect.YMin), toScreen);
        c[1] = ToRaylib(new Vector2(rect.XMax, rect.YMin), toScreen);
        c[2] = ToRaylib(new Vector2(rect.XMax, rect.YMax), toScreen);
        c[3] = ToRaylib(new Vector2(rect.XMin, rect.YMax), toScreen);
        bool upright = MathF.Abs(toScreen.M12) < 1e-4f && MathF.Abs(toScreen.M21) < 1e-4f;
        // Length of the transformed x axis: pixels per local unit, needed for CornerRadius and
        // LineWidth.
        float scale = new Vector2(toScreen.M11, toScreen.M12).Length();
        Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        var box = new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        Vector2 center = (min + max) / 2f;
        switch (image.Shape)
        {
            case SpriteShape.Rounded when upright:
                float shortest = MathF.Max(1f, MathF.Min(box.Width, box.Height));
                // Raylib wants the radius as a share of half the shorter side: radius 5 at scale 2
                // in a 100 by 40 box gives 20 / 40 = 0.5.
                float roundness = Math.Clamp(2f * image.CornerRadius * scale / shortest, 0f, 1f);
                Raylib.DrawRectangleRounded(box, roundness, 8, color);
                break;
            case SpriteShape.Circle when image.IsRadial:
                image.GetRadialSweep(out float start, out float sweep);
                // The engine turns counter-clockwise with y up; Raylib's angles turn clockwise on a y-down screen.
                float a0 = -start;
                // Start 90 and sweep 90 become -90 and -180; the Min and Max below pass them in
                // rising order.
                float a1 = -(start + sweep);
                Raylib.DrawCircleSector(center, MathF.Min(box.Width, box.Height) / 2f, MathF.Min(a0, a1), MathF.Max(a0, a1), 40, color);
                break;
            case SpriteShape.Circle:
                UiShapes.Ellipse(center, box.Width / 2f, box.Height / 2f, color);
                break;
            case SpriteShape.Ring:
                float outer = MathF.Min(box.Width, box.Height) / 2f;
                Raylib.DrawRing(center, MathF.Max(0f, outer - image.LineWidth * scale), outer, 0f, 360f, 40, color);
                break;
            case SpriteShape.Arrow:
                UiShapes.Arrow(c, color);
                break;
            case SpriteShape.Money:
                UiShapes.Coin(center, MathF.Min(box.Width, box.Height) / 2f, color.A / 255f, _fonts.Get(MathF.Min(box.Width, box.Height), true));
                break;
            case SpriteShape.Experience:
                UiShapes.Star(center, MathF.Min(box.Width, box.Height) / 2f, color.A / 255f);
                break;
            default:
                // A turned Rounded image also lands here and is drawn as a square-cornered quad.
                if (upright)
                {
                    Raylib.DrawRectangleRec(box, color);
                }
                else
                {
                    UiShapes.Quad(c, color);
                }
                break;
        }
    }
}
