namespace CityGiants.Engine.Audio;

/// <summary>A short mono sound as float samples in −1..1, made in code (see <see cref="AudioSynth"/>).</summary>
public sealed class AudioClip
{
    private static int _nextId;
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Out-of-range or broken samples would crackle or silence the device; clamp them here once.
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Unique per clip in the process; hosts key their loaded copies by it.</summary>
    public int Id { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The samples as signed 16-bit values, the form most devices take.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(_samples[i] * short.MaxValue);
        }
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
