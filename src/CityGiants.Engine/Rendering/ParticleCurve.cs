/*
 * Turns a life fraction into a factor by linear interpolation: the constructor checks the keys and
 * copies them into two parallel arrays, which Evaluate searches for the keys on either side of its
 * input.
 */
namespace CityGiants.Engine.Rendering;

/// <summary>A factor over a particle's life (0 at birth, 1 at death), linear between keys.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (life fraction, value) pairs in ascending order of life fraction.</summary>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Equal times pass and make a step: between the end keys, Evaluate gives the earlier
            // value at that time and the later one just after.
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Curve keys must be in ascending order of time.", nameof(keys));
            }
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    public static ParticleCurve Constant(float value) => new((0f, value));

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _values[0];
        }
        int last = _times.Length - 1;
        if (t >= _times[last])
        {
            return _values[last];
        }
        int i = 1;
        // Needs no bounds check, because t is below the last key's time here.
        while (_times[i] < t)
        {
            i++;
        }
        float span = _times[i] - _times[i - 1];
        float f = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        // With keys (0, 1), (0.5, 3), (1, 0) and t = 0.75, i is 2, f is 0.5 and the result 1.5.
        return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
    }
}
