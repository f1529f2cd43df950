using CityGiants.Engine.Maths;

namespace CityGiants.Engine.UI;

/// <summary>
/// A coloured shape in its element's rectangle. A filled image (<see cref="ImageType.Filled"/>)
/// draws only <see cref="FillAmount"/> of itself: a bar growing from one edge, or a sweep around
/// its centre. Hiding it is disabling it (<see cref="Core.Behaviour.Enabled"/>).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public SpriteShape Shape { get; set; } = SpriteShape.Plain;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>A radial fill sweeps clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The drawn part of a filled image, 0..1; out-of-range values are clamped, not-a-number is refused.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (!float.IsNaN(value))
            {
                _fillAmount = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Corner radius of a <see cref="SpriteShape.Rounded"/> image in canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Line width of a <see cref="SpriteShape.Ring"/> in canvas units.</summary>
    public float LineWidth { get; set; } = 6f;

    /// <summary>True for a radial fill (drawn as a sweep, see <see cref="GetRadialSweep"/>); otherwise a rectangle (<see cref="GetFillRect"/>).</summary>
    public bool IsRadial => Type == ImageType.Filled && FillMethod == FillMethod.Radial360;

    /// <summary>
    /// The part of the element's rectangle (in its own frame, see <see cref="RectTransform.Rect"/>)
    /// that is drawn: the whole of it for a simple or radial image, the filled bar otherwise.
    /// </summary>
    public Rect GetFillRect()
    {
        Rect r = RectTransform.Rect;
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            return r;
        }
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            bool fromRight = FillOrigin is FillOrigin.Right or FillOrigin.Top;
            return new Rect(fromRight ? r.XMax - w : r.XMin, r.YMin, w, r.Height);
        }
        float h = r.Height * f;
        bool fromTop = FillOrigin is FillOrigin.Top or FillOrigin.Right;
        return new Rect(r.XMin, fromTop ? r.YMax - h : r.YMin, r.Width, h);
    }

    /// <summary>
    /// The sweep of a radial fill in the element's own frame: the start angle in degrees (0 along
    /// +x, counter-clockwise positive) and the signed sweep (negative clockwise; ±360 when full).
    /// </summary>
    public void GetRadialSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * (Type == ImageType.Filled ? _fillAmount : 1f);
        sweepDegrees = FillClockwise ? -sweep : sweep;
    }
}
