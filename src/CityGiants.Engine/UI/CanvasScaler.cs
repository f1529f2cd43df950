using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.UI;

/// <summary>
/// Scales a screen canvas with the screen: a layout made for <see cref="ReferenceResolution"/> keeps
/// its proportions on any screen. <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height,
/// between blends the two on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;
    private bool _constantPixelSize;
    private float _constantScale = 1f;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            }
            _referenceResolution = value;
            Changed();
        }
    }

    /// <summary>0 scales with the width, 1 with the height; kept within 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _match;
            Changed();
        }
    }

    /// <summary>When true the canvas keeps <see cref="ConstantScaleFactor"/> whatever the screen size.</summary>
    public bool ConstantPixelSize
    {
        get => _constantPixelSize;
        set
        {
            _constantPixelSize = value;
            Changed();
        }
    }

    /// <summary>Screen pixels per canvas unit in constant-pixel-size mode.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScale;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be positive.");
            }
            _constantScale = value;
            Changed();
        }
    }

    /// <summary>Screen pixels per canvas unit on a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_constantPixelSize)
        {
            return _constantScale;
        }
        float logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }

    private protected override void OnEngineEnable()
    {
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.Scaler = this;
        }
        Changed();
    }

    private protected override void OnEngineDisable() => Changed();

    // Only the canvas of this object takes its scale from here; its elements follow it.
    private void Changed() => GameObject.GetComponent<Canvas>()?.RectTransform.MarkChanged();
}
