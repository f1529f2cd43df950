using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Audio;

/// <summary>
/// Sound making in code: noise, sine sweeps and envelopes, mixed into buffers, and the game's
/// ready-made effects (a heavy thud, a crunch of breaking stone, a light pop). The same seed always
/// gives the same sound.
/// </summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) =>
        new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>Adds white noise of <paramref name="amplitude"/> into the buffer.</summary>
    public static void AddNoise(Span<float> buffer, float amplitude, int seed)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += amplitude * (rng.NextFloat() * 2f - 1f);
        }
    }

    /// <summary>Adds noise smoothed by a one-pole low-pass (0 &lt; <paramref name="smoothing"/> &lt; 1: higher is duller).</summary>
    public static void AddRumble(Span<float> buffer, float amplitude, float smoothing, int seed)
    {
        var rng = new Rng(seed);
        float y = 0f;
        float k = Math.Clamp(smoothing, 0f, 0.999f);
        float gain = 1f / MathF.Max(1f - k, 1e-3f);
        for (int i = 0; i < buffer.Length; i++)
        {
            y = y * k + (rng.NextFloat() * 2f - 1f) * (1f - k);
            buffer[i] += amplitude * Math.Clamp(y * MathF.Sqrt(gain), -1f, 1f);
        }
    }

    /// <summary>Adds a sine whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static void AddSweep(Span<float> buffer, float fromHz, float toHz, float amplitude, int sampleRate = DefaultSampleRate)
    {
        double phase = 0;
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            double hz = fromHz * Math.Pow(toHz / (double)fromHz, t);
            phase += 2 * Math.PI * hz / sampleRate;
            buffer[i] += amplitude * (float)Math.Sin(phase);
        }
    }

    /// <summary>Shapes the buffer: a linear rise over <paramref name="attack"/> seconds, then an exponential fall with <paramref name="decay"/> seconds per halving.</summary>
    public static void ApplyEnvelope(Span<float> buffer, float attack, float decay, int sampleRate = DefaultSampleRate)
    {
        float attackSamples = MathF.Max(1f, attack * sampleRate);
        float halfLife = MathF.Max(1f, decay * sampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float rise = i < attackSamples ? i / attackSamples : 1f;
            float fall = MathF.Pow(0.5f, MathF.Max(0f, i - attackSamples) / halfLife);
            buffer[i] *= rise * fall;
        }
        // A short fade at the very end keeps the last sample from clicking.
        int tail = Math.Min(buffer.Length, sampleRate / 200);
        for (int i = 0; i < tail; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / tail;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 1e-6f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>A deep, heavy footfall or body blow.</summary>
    public static AudioClip Thud(string name = "Thud", int seed = 1)
    {
        float[] b = Silence(0.45f);
        AddSweep(b, 120f, 40f, 0.9f);
        AddRumble(b, 0.5f, 0.92f, seed);
        ApplyEnvelope(b, 0.004f, 0.07f);
        Normalize(b);
        return new AudioClip(name, b);
    }

    /// <summary>Stone and glass breaking: a low hit under bright, crackling noise.</summary>
    public static AudioClip Crunch(string name = "Crunch", int seed = 2)
    {
        float[] b = Silence(0.6f);
        AddNoise(b, 0.6f, seed);
        AddRumble(b, 0.7f, 0.8f, seed + 1);
        AddSweep(b, 90f, 35f, 0.6f);
        ApplyEnvelope(b, 0.002f, 0.11f);
        Normalize(b);
        return new AudioClip(name, b);
    }

    /// <summary>A quick, light rising pop (picking someone up).</summary>
    public static AudioClip Pop(string name = "Pop", int seed = 3)
    {
        float[] b = Silence(0.14f);
        AddSweep(b, 420f, 1300f, 0.8f);
        AddNoise(b, 0.05f, seed);
        ApplyEnvelope(b, 0.003f, 0.025f);
        Normalize(b, 0.8f);
        return new AudioClip(name, b);
    }
}
