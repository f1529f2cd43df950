using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Guidance;

/// <summary>
/// Keeps the name panels over the giants from piling on each other: each frame the panels are
/// taken nearest first (the player's own always first), and one that would cover a panel already
/// shown fades out until it stands clear again. Drawing only: it sets nothing but the panels'
/// opacity, and does nothing while the canvases are not drawn.
/// </summary>
public sealed class NamePanelFader : Behaviour
{
    /// <summary>Seconds a panel takes to fade fully out or in (real time, so it works while the game is frozen).</summary>
    public const float FADE_SECONDS = 0.18f;

    /// <summary>Share of a panel's box, about its centre, that must not overlap another's: panels may touch at their soft edges.</summary>
    public const float SOLID_SHARE = 0.85f;

    private Canvas[] _canvases = new Canvas[32];
    private Rect[] _rects = new Rect[32];
    private float[] _keys = new float[32];
    private int[] _order = new int[32];
    private bool[] _shown = new bool[32];
    private int _count;
    private UISystem? _ui;

    protected override void Awake() => _ui = GameObject.World.GetSystem<UISystem>();

    protected override void LateUpdate()
    {
        if (_ui is { CanvasesDrawn: false } || Camera.Main is not { } camera)
        {
            return;
        }
        _count = 0;
        IReadOnlyList<NamePanel> panels = NamePanel.Shown;
        for (int i = 0; i < panels.Count; i++)
        {
            Take(panels[i], camera);
        }
        Decide(new Span<Rect>(_rects, 0, _count), new Span<float>(_keys, 0, _count), new Span<int>(_order, 0, _count), new Span<bool>(_shown, 0, _count));
        float step = FADE_SECONDS > 0f ? Time.UnscaledDeltaTime / FADE_SECONDS : 1f;
        for (int i = 0; i < _count; i++)
        {
            Canvas canvas = _canvases[i];
            float target = _shown[i] ? 1f : 0f;
            float alpha = canvas.Alpha;
            canvas.Alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        }
    }

    /// <summary>
    /// Which panels show: taken in order of <paramref name="keys"/> (smallest first), a panel shows
    /// when its solid box overlaps no panel shown before it. <paramref name="order"/> is scratch.
    /// </summary>
    public static void Decide(Span<Rect> rects, Span<float> keys, Span<int> order, Span<bool> shown)
    {
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        keys.Sort(order);
        for (int a = 0; a < order.Length; a++)
        {
            int i = order[a];
            bool clear = true;
            for (int b = 0; b < a && clear; b++)
            {
                int j = order[b];
                clear = !shown[j] || !Solid(rects[i]).Overlaps(Solid(rects[j]));
            }
            shown[i] = clear;
        }
    }

    private static Rect Solid(Rect r)
    {
        float w = r.Width * SOLID_SHARE, h = r.Height * SOLID_SHARE;
        return new Rect(r.Center.X - w / 2f, r.Center.Y - h / 2f, w, h);
    }

    private void Take(NamePanel panel, Camera camera)
    {
        if (panel.Canvas is not { } canvas || !WorldPanelView.TryScreenRect(canvas, camera, out Rect rect, out float depth))
        {
            return;
        }
        if (_count == _canvases.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _canvases, size);
            Array.Resize(ref _rects, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _shown, size);
        }
        _canvases[_count] = canvas;
        _rects[_count] = rect;
        // The player's panel goes first whatever its depth.
        _keys[_count] = panel.IsPlayers ? float.MinValue : depth;
        _count++;
    }
}
