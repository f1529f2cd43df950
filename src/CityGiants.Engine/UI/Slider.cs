namespace CityGiants.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a filled image
/// (<see cref="FillImage"/>'s fill amount follows the normalised value). Display only: the pointer
/// does not drag it. Changing the range clamps the value again, so set the maximum before a value
/// above the old maximum.
/// </summary>
public sealed class Slider : Core.Behaviour
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private Image? _fill;
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value))
            {
                _min = value;
                SetValue(_value);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value))
            {
                _max = value;
                SetValue(_value);
            }
        }
    }

    /// <summary>The value, kept within the range; not-a-number is refused.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Where the value stands in the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => SetValue(_min + (_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The image whose fill shows the value; its type is set to filled.</summary>
    public Image? FillImage
    {
        get => _fill;
        set
        {
            _fill = value;
            if (value is not null)
            {
                value.Type = ImageType.Filled;
            }
            Refresh();
        }
    }

    private void SetValue(float value)
    {
        if (float.IsNaN(value))
        {
            return;
        }
        float low = MathF.Min(_min, _max);
        float high = MathF.Max(_min, _max);
        _value = Math.Clamp(value, low, high);
        Refresh();
    }

    private void Refresh()
    {
        if (_fill is not null)
        {
            _fill.FillAmount = NormalizedValue;
        }
    }
}
