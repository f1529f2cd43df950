using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;
using Raylib_cs;
using Image = CityGiants.Engine.UI.Image;
using Rect = CityGiants.Engine.Maths.Rect;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Draws the engine's interface: world-space panels (turned to face the camera, nearest last),
/// then the screen canvases in their order. Layout comes from the engine; this only paints it.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts = new();
    // Sized for a busy screen from the start, so a canvas showing more at once than ever (a popup
    // opening mid-round) grows no list.
    private readonly List<Canvas> _canvases = new(64);
    private readonly List<UIDrawItem> _items = new(512);
    private readonly List<(float Distance, float Depth, Canvas Canvas, Matrix3x2 ToScreen)> _panels = new(128);
    private int _height;

    // The opacity of the canvas being drawn, put on every colour it draws.
    private float _alpha = 1f;

    /// <summary>The panels over the giants follow the camera's drawing-only shake, as the scene does.</summary>
    public bool Shake { get; set; } = true;

    public void DrawScreenCanvases()
    {
        _height = Raylib.GetScreenHeight();
        _canvases.Clear();
        World.Current.GetSystem<UISystem>().GetScreenCanvases(_canvases);
        for (int c = 0; c < _canvases.Count; c++)
        {
            DrawCanvas(_canvases[c], Matrix3x2.Identity, true);
        }
    }

    /// <summary>Upright world panels (names over giants) are kept between these heights on screen, so a rival's name reads from across the street and does not fill the view up close.</summary>
    public const float MIN_PANEL_PIXELS = WorldPanelView.MinPanelPixels;
    public const float MAX_PANEL_PIXELS = WorldPanelView.MaxPanelPixels;

    /// <summary>
    /// World panels: each is drawn flat on screen where its pivot projects, scaled by its distance,
    /// and tested against the scene's depth, so walls and bodies in front of it hide it. A panel is
    /// tested a little in front of its pivot (half its size toward the eye), which keeps a name
    /// clear of its own giant's head and a ring clear of the ground it lies on.
    /// </summary>
    public void DrawWorldCanvases(Camera? camera)
    {
        PrepareWorldCanvases(camera);
        DrawPreparedWorldCanvases();
    }

    /// <summary>The first half of <see cref="DrawWorldCanvases"/>: places the world panels on screen, nearest last, drawing nothing yet.</summary>
    public void PrepareWorldCanvases(Camera? camera)
    {
        _panels.Clear();
        if (camera is null)
        {
            return;
        }
        _height = Raylib.GetScreenHeight();
        _canvases.Clear();
        _panels.Clear();
        World.Current.GetSystem<UISystem>().GetWorldCanvases(_canvases);
        Quaternion facing = camera.Transform.Rotation;
        Vector3 eye = camera.Transform.Position;
        for (int c = 0; c < _canvases.Count; c++)
        {
            Canvas canvas = _canvases[c];
            if (canvas.Alpha <= 0f)
            {
                continue;
            }
            Vector3 center = canvas.CanvasToWorld(Vector2.Zero, facing);
            Vector3 right = canvas.CanvasToWorld(Vector2.UnitX, facing);
            // Seen from the shaken eye the scene is drawn from, so the panels shake with their giants.
            Vector3 shake = Shake ? camera.DrawOffset : Vector3.Zero;
            Vector3 s0 = camera.WorldToScreenPoint(center - shake);
            Vector3 s1 = camera.WorldToScreenPoint(right - shake);
            if (s0.Z <= camera.NearClipPlane)
            {
                continue;
            }
            float scale = new Vector2(s1.X - s0.X, s1.Y - s0.Y).Length();
            Vector2 size = canvas.RectTransform.Rect.Size;
            float grow = 1f;
            if (MathF.Abs(canvas.Transform.Forward.Y) < 0.7f && size.Y > 0f && scale > 0f)
            {
                grow = PanelGrowth(size.Y * scale);
            }
            float halfWorld = 0.5f * MathF.Max(size.X, size.Y) * MathF.Abs(canvas.Transform.LossyScale.X) * grow;
            Vector3 toEye = eye - center;
            float distance = toEye.Length();
            Vector3 probe = distance > 1e-4f ? center + toEye * (MathF.Min(halfWorld, distance * 0.5f) / distance) : center;
            float depth = DepthOf(camera.WorldToScreenPoint(probe).Z, camera.NearClipPlane, camera.FarClipPlane);
            _panels.Add((s0.Z, depth, canvas, Matrix3x2.CreateScale(scale * grow) * Matrix3x2.CreateTranslation(s0.X, s0.Y)));
        }
        _panels.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>The second half of <see cref="DrawWorldCanvases"/>: draws the panels the last <see cref="PrepareWorldCanvases"/> placed.</summary>
    public void DrawPreparedWorldCanvases()
    {
        if (_panels.Count == 0)
        {
            return;
        }
        _height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _panels.Count; i++)
        {
            // Screen drawing puts a vertex at depth -z (Raylib's 2D projection spans z 0 to -1, and a
            // fresh batch starts at z = -1), so shifting by 1 - depth lands the panel at its own depth.
            Rlgl.PushMatrix();
            Rlgl.Translatef(0f, 0f, 1f - _panels[i].Depth);
            DrawCanvas(_panels[i].Canvas, _panels[i].ToScreen, false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// A fingerprint of the panels the last <see cref="PrepareWorldCanvases"/> placed: where each is,
    /// and what each of its pieces shows.
    /// </summary>
    public ulong WorldCanvasFingerprint()
    {
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < _panels.Count; i++)
        {
            (float distance, float depth, Canvas canvas, Matrix3x2 toScreen) = _panels[i];
            hash = Mix(hash, RuntimeHelpers.GetHashCode(canvas));
            hash = Mix(hash, canvas.Alpha);
            hash = Mix(hash, depth);
            hash = Mix(hash, toScreen.M11);
            hash = Mix(hash, toScreen.M22);
            hash = Mix(hash, toScreen.M31);
            hash = Mix(hash, toScreen.M32);
            _items.Clear();
            canvas.CollectDrawItems(_items);
            for (int k = 0; k < _items.Count; k++)
            {
                UIDrawItem item = _items[k];
                Graphic graphic = item.Graphic;
                hash = Mix(hash, RuntimeHelpers.GetHashCode(graphic));
                if (!graphic.IsActiveAndEnabled)
                {
                    continue;
                }
                Matrix3x2 m = item.Rect.LocalToScreenMatrix;
                hash = Mix(Mix(Mix(hash, m.M11), m.M31), m.M32);
                Engine.Maths.Color c = graphic.DrawColor;
                hash = Mix(Mix(Mix(Mix(hash, c.R), c.G), c.B), c.A);
                hash = graphic switch
                {
                    TextLabel label => Mix(hash, RuntimeHelpers.GetHashCode(label.Text)),
                    Image image => Mix(hash, image.FillAmount),
                    _ => hash,
                };
            }
        }
        return hash;
    }

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong hash, int value) => (hash ^ (uint)value) * 1099511628211UL;

    /// <summary>How much an upright panel <paramref name="pixels"/> tall on screen is scaled to stay between the minimum and maximum height.</summary>
    internal static float PanelGrowth(float pixels) => WorldPanelView.Growth(pixels);

    /// <summary>The depth-buffer value (0 near, 1 far) of a point <paramref name="viewDepth"/> in front of a perspective camera.</summary>
    internal static float DepthOf(float viewDepth, float near, float far)
    {
        float z = MathF.Max(viewDepth, near);
        return Math.Clamp(far * (z - near) / ((far - near) * z), 0f, 1f);
    }

    public void DrawPauseOverlay(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(20, 24, 40, 150));
        // A card behind the words, so they read over whatever the city shows there.
        var card = new Rectangle(width / 2f - 230f, height / 2f - 85f, 460f, 160f);
        Raylib.DrawRectangleRounded(card, 0.25f, 8, new Raylib_cs.Color(24, 30, 56, 248));
        Font big = _fonts.Get(64, true);
        Font small = _fonts.Get(26, false);
        DrawCentered(big, "Paused", new Vector2(width / 2f, height / 2f - 30f), 64f, Raylib_cs.Color.White);
        DrawCentered(small, "Press Esc to go on", new Vector2(width / 2f, height / 2f + 30f), 26f, new Raylib_cs.Color(230, 230, 240, 255));
    }

    /// <summary>A banner across the top of the window, over everything, for what the player must know (a save that failed).</summary>
    public void DrawNotice(string text, int width)
    {
        Font font = _fonts.Get(24, true);
        Vector2 m = Raylib.MeasureTextEx(font, text, 24f, 0f);
        float w = MathF.Min(width - 16f, m.X + 40f);
        var card = new Rectangle((width - w) / 2f, 12f, w, m.Y + 20f);
        Raylib.DrawRectangleRounded(card, 0.4f, 8, new Raylib_cs.Color(150, 28, 36, 240));
        DrawCentered(font, text, new Vector2(width / 2f, card.Y + card.Height / 2f), 24f, Raylib_cs.Color.White);
    }

    /// <summary>A quiet line along the bottom of the window, over everything (what a replay is doing).</summary>
    public void DrawCaption(string text, int width, int height)
    {
        Font font = _fonts.Get(20, true);
        Vector2 m = Raylib.MeasureTextEx(font, text, 20f, 0f);
        float w = MathF.Min(width - 16f, m.X + 32f);
        var card = new Rectangle((width - w) / 2f, height - m.Y - 28f, w, m.Y + 14f);
        Raylib.DrawRectangleRounded(card, 0.5f, 8, new Raylib_cs.Color(20, 24, 36, 200));
        DrawCentered(font, text, new Vector2(width / 2f, card.Y + card.Height / 2f), 20f, Raylib_cs.Color.White);
    }

    private void DrawCanvas(Canvas canvas, Matrix3x2 extra, bool screen)
    {
        _alpha = Math.Clamp(canvas.Alpha, 0f, 1f);
        _items.Clear();
        canvas.CollectDrawItems(_items);
        for (int i = 0; i < _items.Count; i++)
        {
            UIDrawItem item = _items[i];
            if (!item.Graphic.IsActiveAndEnabled)
            {
                continue;
            }
            Matrix3x2 toScreen = item.Rect.LocalToScreenMatrix * extra;
            bool clipped = item.Clipped && screen;
            if (clipped)
            {
                Rect clip = item.ClipRect;
                Raylib.BeginScissorMode((int)clip.X, (int)(_height - clip.Y - clip.Height), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, toScreen);
                    break;
                case TextLabel label:
                    DrawLabel(label, toScreen, screen);
                    break;
            }
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
    }

    /// <summary>A point of an element's own frame on Raylib's screen (y down).</summary>
    private Vector2 ToRaylib(Vector2 local, in Matrix3x2 toScreen)
    {
        Vector2 p = Vector2.Transform(local, toScreen);
        return new Vector2(p.X, _height - p.Y);
    }

    private static void DrawCentered(Font font, string text, Vector2 center, float size, Raylib_cs.Color color)
    {
        Vector2 m = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, center - m / 2f, size, 0f, color);
    }

    public void Dispose() => _fonts.Dispose();
}
