using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// Short ways to build user-interface objects in code (scene and template builders). Every element
/// comes centred in its parent at 100 × 100 unless told otherwise; place it with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class UIBuilder
{
    /// <summary>A screen canvas scaled from <paramref name="referenceResolution"/> (by default 1280 × 720, blending width and height).</summary>
    public static Canvas ScreenCanvas(string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.Scaler = scaler;
        return canvas;
    }

    /// <summary>
    /// A world-space panel of <paramref name="size"/> canvas units under <paramref name="parent"/> at
    /// <paramref name="localPosition"/>, each canvas unit <paramref name="unitsPerWorldUnit"/> of a world unit;
    /// turned toward the camera unless <paramref name="faceCamera"/> is false.
    /// </summary>
    public static Canvas WorldCanvas(string name, Vector2 size, Transform? parent = null, Vector3 localPosition = default, float unitsPerWorldUnit = 0.01f,
        bool faceCamera = true)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = new Vector3(unitsPerWorldUnit);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.FaceCamera = faceCamera;
        return canvas;
    }

    /// <summary>An empty element (a group, a panel without a look).</summary>
    public static RectTransform Rect(string name, RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An element filling its parent (less the insets).</summary>
    public static RectTransform Stretched(string name, RectTransform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        RectTransform rt = Rect(name, parent);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Image(string name, RectTransform parent, Color color, SpriteShape shape = SpriteShape.Plain)
    {
        RectTransform rt = Rect(name, parent);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    /// <summary>A bar image that shows <paramref name="fill"/> of itself, growing from <paramref name="origin"/>.</summary>
    public static Image FilledImage(string name, RectTransform parent, Color color, FillMethod method = FillMethod.Horizontal,
        FillOrigin origin = FillOrigin.Left, float fill = 1f, SpriteShape shape = SpriteShape.Plain)
    {
        Image image = Image(name, parent, color, shape);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = fill;
        return image;
    }

    public static TextLabel Text(string name, RectTransform parent, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        RectTransform rt = Rect(name, parent);
        TextLabel label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button drawn as <paramref name="shape"/> in <paramref name="color"/>, with a centred label when <paramref name="label"/> is given.</summary>
    public static Button Button(string name, RectTransform parent, Color color, string? label = null, float fontSize = 32f,
        Color? labelColor = null, SpriteShape shape = SpriteShape.Rounded)
    {
        Image image = Image(name, parent, color, shape);
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label is not null)
        {
            TextLabel text = Text("Label", image.RectTransform, label, fontSize, labelColor ?? Color.White);
            text.RectTransform.Stretch();
        }
        return button;
    }

    /// <summary>A display slider: a background bar with a horizontal fill bar over it.</summary>
    public static Slider Slider(string name, RectTransform parent, Color background, Color fill, SpriteShape shape = SpriteShape.Rounded)
    {
        Image back = Image(name, parent, background, shape);
        Slider slider = back.GameObject.AddComponent<Slider>();
        Image bar = FilledImage("Fill", back.RectTransform, fill, shape: shape);
        bar.RectTransform.Stretch();
        slider.FillImage = bar;
        return slider;
    }

    /// <summary>
    /// A vertical scroll list: the list's element is its viewport (clipped), <paramref name="content"/>
    /// a top-anchored child whose rows stack from the top with <paramref name="spacing"/> between them.
    /// </summary>
    public static ScrollRect ScrollList(string name, RectTransform parent, out RectTransform content, float spacing = 8f, RectOffset? padding = null)
    {
        RectTransform viewport = Rect(name, parent);
        viewport.GameObject.AddComponent<RectMask>();
        ScrollRect scroll = viewport.GameObject.AddComponent<ScrollRect>();
        content = Rect("Content", viewport);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        VerticalLayoutGroup group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding ?? RectOffset.Zero;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A scroll bar for <paramref name="scroll"/>: a track of <paramref name="trackColor"/> under <paramref name="parent"/> with a thumb of <paramref name="thumbColor"/>; place the track yourself.</summary>
    public static ScrollBar ScrollBar(string name, RectTransform parent, ScrollRect scroll, Color trackColor, Color thumbColor)
    {
        Image track = Image(name, parent, trackColor, SpriteShape.Rounded);
        Image thumb = Image("Thumb", track.RectTransform, thumbColor, SpriteShape.Rounded);
        thumb.RectTransform.AnchorMin = new Vector2(0f, 1f);
        thumb.RectTransform.AnchorMax = new Vector2(1f, 1f);
        thumb.RectTransform.Pivot = new Vector2(0.5f, 1f);
        thumb.RectTransform.SizeDelta = Vector2.Zero;
        thumb.RectTransform.AnchoredPosition = Vector2.Zero;
        ScrollBar bar = track.GameObject.AddComponent<ScrollBar>();
        bar.Scroll = scroll;
        bar.Thumb = thumb.RectTransform;
        return bar;
    }
}
