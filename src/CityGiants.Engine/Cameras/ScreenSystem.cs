using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Cameras;

/// <summary>
/// The window's drawable size, safe area and pixel density, as the host last reported them. Read
/// through <see cref="Screen"/>; each world starts at 1280 × 720 with the whole screen safe.
/// </summary>
public sealed class ScreenSystem : EngineSystem
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private Rect? _safeArea;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Physical pixels per logical pixel (1 on an ordinary display, 2 on most high-DPI ones).</summary>
    public float DpiScale { get; private set; } = 1f;

    /// <summary>Told of every size and density change (a recorder); null when nobody listens.</summary>
    public Input.IInputJournal? Journal { get; set; }

    /// <summary>Grows on every change; layouts cache against it.</summary>
    public int Version { get; private set; }

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the bottom-left.</summary>
    public Rect SafeArea => _safeArea is { } area ? area.Intersect(new Rect(0, 0, Width, Height)) : new Rect(0, 0, Width, Height);

    /// <summary>Sets the drawable size in pixels; sizes below one pixel are raised to one (a minimised window).</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Journal?.ScreenSize(width, height);
        Changed();
    }

    /// <summary>Sets the safe area; null makes the whole screen safe again.</summary>
    public void SetSafeArea(Rect? area)
    {
        if (area is { } a && (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Width) || !float.IsFinite(a.Height) || a.Width < 0 || a.Height < 0))
        {
            throw new ArgumentException($"Safe area {a} is not a valid rectangle.", nameof(area));
        }
        _safeArea = area;
        Changed();
    }

    public void SetDpiScale(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The DPI scale must be a positive number.");
        }
        DpiScale = scale;
        Journal?.DpiScale(scale);
        Changed();
    }

    private void Changed()
    {
        Version++;
        UI.LayoutEpoch.Bump();
    }
}
