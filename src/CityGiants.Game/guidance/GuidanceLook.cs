using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Guidance;

/// <summary>The looks of the guidance: the border marker and the arrows around the player's giant.</summary>
public static class GuidanceLook
{
    /// <summary>Marker size in canvas units (pixels at the reference resolution): the disc and the pointer under it.</summary>
    public static readonly Vector2 MarkerSize = new(42f, 57f);

    /// <summary>Distance from the giant's centre to each arrow, in world units: just outside its band.</summary>
    public const float ARROW_RING_RADIUS = 4.2f;

    /// <summary>World units per canvas unit of an arrow's 120 × 80 panel: big enough to read at 1280 × 720 from the round's camera.</summary>
    public const float ARROW_UNITS_PER_PIXEL = 0.021f;

    /// <summary>
    /// A marker: a disc in the giant's colour with a white centre and a pointer below it, all inside
    /// the marker's box (so the border clamp keeps the pointer on screen); unturned, it points down.
    /// </summary>
    public static Template Marker() => new("Giant Marker", () =>
    {
        var go = new GameObject("Giant Marker");
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, MarkerSize);
        Image head = UIBuilder.Image("Pointer", rect, Color.White, SpriteShape.Arrow);
        head.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(22f, 20f));
        head.GetComponent<RectTransform>()!.Rotation = 180f;
        Image disc = UIBuilder.Image("Disc", rect, Color.White, SpriteShape.Circle);
        disc.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -21f), new Vector2(42f, 42f));
        Image centre = UIBuilder.Image("Centre", disc.GetComponent<RectTransform>()!, new Color(1f, 1f, 1f, 0.92f), SpriteShape.Circle);
        centre.GetComponent<RectTransform>()!.Stretch(11f, 11f, 11f, 11f);
        UIMarker marker = go.AddComponent<UIMarker>();
        marker._img = disc;
        marker._markerRect = rect;
        marker._pointer = head;
        return go;
    });

    /// <summary>
    /// Puts <paramref name="count"/> arrows on a ring of <paramref name="radius"/> around <paramref name="giant"/>
    /// and the controller that turns them. Each arrow lies flat on the ground along its pivot's −x.
    /// </summary>
    public static PlayerArrowsController AddArrows(GameObject giant, int count = 3, float radius = ARROW_RING_RADIUS)
    {
        var arrows = new List<PlayerArrowsController.Arrow>(count);
        for (int i = 0; i < count; i++)
        {
            var pivot = new GameObject($"Arrow Pivot {i}");
            pivot.Transform.SetParent(giant.Transform, false);
            pivot.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
            Canvas panel = UIBuilder.WorldCanvas($"Arrow {i}", new Vector2(120f, 80f), pivot.Transform,
                new Vector3(-radius, 0f, 0f), ARROW_UNITS_PER_PIXEL, faceCamera: false);
            // Lie flat, with the panel's up (+y) along the pivot's −x, where the giant is.
            panel.Transform.LocalRotation = VectorMath.Euler(90f, -90f, 0f);
            Image image = UIBuilder.Image("Arrow", panel.RectTransform, Color.White, SpriteShape.Arrow);
            image.GetComponent<RectTransform>()!.Stretch();
            image.Enabled = false;
            arrows.Add(new PlayerArrowsController.Arrow(pivot.Transform, image));
        }
        PlayerArrowsController controller = giant.AddComponent<PlayerArrowsController>();
        controller.SetArrows(arrows);
        return controller;
    }
}
