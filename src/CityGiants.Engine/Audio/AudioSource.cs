using CityGiants.Engine.Core;

namespace CityGiants.Engine.Audio;

/// <summary>
/// A sound source on a scene object. One-shots overlap whatever is already sounding; the sounds go
/// to the world's <see cref="AudioSystem"/>, which the host plays (or which stays silent headless).
/// A disabled source or an inactive object plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    /// <summary>Loudness of everything this source plays, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Mute { get; set; }

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> of the source's volume, over what is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute || !IsActiveAndEnabled)
        {
            return;
        }
        float v = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        GameObject.World.GetSystem<AudioSystem>().Enqueue(clip, _volume * v);
    }

    /// <summary>Plays <see cref="Clip"/> once.</summary>
    public void Play() => PlayOneShot(Clip);
}
