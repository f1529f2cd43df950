using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

/// <summary>A colour over a particle's life (0 at birth, 1 at death), linear between keys.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys as (life fraction, colour) pairs in ascending order of life fraction.</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Gradient keys must be in ascending order of time.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _colors[i] = keys[i].Color;
        }
    }

    /// <summary>From <paramref name="from"/> at birth to <paramref name="to"/> at death.</summary>
    public static ColorGradient Linear(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _colors[0];
        }
        int last = _times.Length - 1;
        if (t >= _times[last])
        {
            return _colors[last];
        }
        int i = 1;
        while (_times[i] < t)
        {
            i++;
        }
        float span = _times[i] - _times[i - 1];
        return Color.Lerp(_colors[i - 1], _colors[i], span <= 0f ? 1f : (t - _times[i - 1]) / span);
    }
}
