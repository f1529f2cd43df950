using CityGiants.Engine.Audio;

namespace CityGiants.Game.Feel;

/// <summary>
/// The sounds that answer actions beyond the game's own three, made in code once per run: a clip
/// never changes, and a host keeps a loaded copy of every clip it has played.
/// </summary>
internal static class FeelSounds
{
    private static AudioClip? _whoosh;
    private static AudioClip? _chime;

    /// <summary>Air rushing past: a swell of dull noise, for a car knocked flying.</summary>
    public static AudioClip Whoosh() => _whoosh ??= MakeWhoosh();

    /// <summary>A bright rising chime, for a level gain.</summary>
    public static AudioClip Chime() => _chime ??= MakeChime();

    private static AudioClip MakeWhoosh()
    {
        float[] b = AudioSynth.Silence(0.45f);
        AudioSynth.AddRumble(b, 0.9f, 0.55f, seed: 11);
        AudioSynth.AddNoise(b, 0.06f, seed: 12);
        AudioSynth.ApplyEnvelope(b, 0.12f, 0.09f);
        AudioSynth.Normalize(b, 0.6f);
        return new AudioClip("Whoosh", b);
    }

    private static AudioClip MakeChime()
    {
        float[] b = AudioSynth.Silence(0.5f);
        AudioSynth.AddSweep(b, 520f, 1560f, 0.6f);
        AudioSynth.AddSweep(b, 780f, 2340f, 0.3f);
        AudioSynth.ApplyEnvelope(b, 0.01f, 0.12f);
        AudioSynth.Normalize(b, 0.7f);
        return new AudioClip("LevelChime", b);
    }
}
