using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Guidance;

/// <summary>
/// One off-screen marker: shown while its giant's screen point lies outside the screen, pinned to
/// the border on that side (inset by the border margin) and turned to point toward the giant.
/// Its image points down when unturned.
/// </summary>
public sealed class UIMarker : Behaviour
{
    // Scene data.
    internal Image? _img;
    internal RectTransform? _markerRect;

    // The pointer under the disc takes the giant's colour too.
    internal Image? _pointer;

    private float minX;
    private float maxX;
    private float minY;
    private float maxY;
    private bool _inited;
    private float _offset;
    private int _screenWidth;
    private int _screenHeight;
    private Vector3 _rotationVector;
    private Vector2 _beforeClampPos;
    private Vector2 _afterClampPos;
    private bool _turned;
    private ScreenSystem? _screen;

    public bool IsInited => _inited;

    public float MinX => minX;

    public float MaxX => maxX;

    public float MinY => minY;

    public float MaxY => maxY;

    /// <summary>The pointing angle in degrees, counter-clockwise about the screen normal.</summary>
    public float Angle => _rotationVector.Z;

    /// <summary>The last screen point before clamping (after the behind-camera flip).</summary>
    public Vector2 BeforeClamp => _beforeClampPos;

    /// <summary>The last screen point after clamping: where the marker's centre stands.</summary>
    public Vector2 AfterClamp => _afterClampPos;

    protected override void Awake() => _markerRect ??= GetComponent<RectTransform>();

    /// <summary>Tints the marker and fixes the border box for a margin of <paramref name="offset"/> pixels.</summary>
    public void Init(Color color, float offset)
    {
        if (_img is not null)
        {
            _img.Color = color;
        }
        if (_pointer is not null)
        {
            _pointer.Color = color;
        }
        _offset = offset;
        FitBorder();
        _inited = true;
    }

    // The border box for the current screen size; a window resized mid-round gets a new one.
    private void FitBorder()
    {
        float offset = _offset;
        ScreenSystem screen = ScreenSize;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        Vector2 size = MarkerSize();
        minX = offset + size.X / 2f;
        maxX = _screenWidth - minX - offset;
        minY = offset + size.Y / 2f;
        maxY = _screenHeight - minY - offset;
    }

    /// <summary>Moves the marker for the giant's projected point (x, y pixels from the bottom-left, z depth).</summary>
    public void OnUpdate(Vector3 uiPos)
    {
        if (!_inited)
        {
            return;
        }
        ScreenSystem screen = ScreenSize;
        int width = screen.Width;
        int height = screen.Height;
        if (width != _screenWidth || height != _screenHeight)
        {
            FitBorder();
        }
        float w = width;
        float h = height;
        bool outside = uiPos.X <= 0f || uiPos.X >= w || uiPos.Y <= 0f || uiPos.Y >= h;
        if (!outside)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (uiPos.Z < 0f)
        {
            uiPos = -uiPos;
        }
        _beforeClampPos = new Vector2(uiPos.X, uiPos.Y);
        float x = Math.Clamp(uiPos.X, minX, MathF.Max(minX, maxX));
        float y = Math.Clamp(uiPos.Y, minY, MathF.Max(minY, maxY));
        _markerRect?.SetScreenPosition(new Vector2(x, y));
        _afterClampPos = new Vector2(x, y);
        float u = Math.Clamp(maxX > 0f ? x / maxX : 0f, 0f, 1f);
        float v = maxY > 0f ? y / maxY : 0f;
        float angle = v < 0.5f ? VectorMath.Lerp(-45f, 45f, u) : VectorMath.Lerp(-135f, -230f, u);
        // The same angle again leaves the turn as it is (nothing else turns a marker).
        if (_turned && BitConverter.SingleToInt32Bits(angle) == BitConverter.SingleToInt32Bits(_rotationVector.Z))
        {
            return;
        }
        _rotationVector = new Vector3(0f, 0f, angle);
        if (_markerRect is not null)
        {
            _markerRect.LocalEulerAngles = _rotationVector;
            _turned = true;
        }
    }

    /// <summary>Moves the shown marker to <paramref name="at"/> (screen pixels), where the layout of all markers puts it; its turn stays.</summary>
    internal void ShowAt(Vector2 at) => _markerRect?.SetScreenPosition(at);

    private ScreenSystem ScreenSize => _screen ??= GameObject.World.GetSystem<ScreenSystem>();

    private Vector2 MarkerSize()
    {
        if (_markerRect is null)
        {
            return Vector2.Zero;
        }
        _markerRect.EnsureLayout();
        return _markerRect.ScreenSize;
    }
}
