using CityGiants.Engine.Audio;
using CityGiants.Engine.Diagnostics;
using Raylib_cs;

namespace CityGiants.Desktop.Audio;

/// <summary>
/// Plays the engine's queued one-shot sounds on Raylib's audio device. Each clip is uploaded once;
/// a few voices per clip let the same sound overlap itself. Without a device the queue is simply
/// drained and the game runs silently. The device opens on a worker thread (the sound system reads
/// its whole configuration first, which takes as long as several frames); nothing waits for it
/// before the first sound is played.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>Copies of one clip that can sound at the same time.</summary>
    private const int VOICES = 4;

    private readonly Dictionary<int, Voices> _clips = [];
    private readonly Task<bool> _device = Task.Run(OpenDevice);

    // A master volume set while the device was still opening; it reaches the device before any sound.
    private float? _pendingVolume;

    /// <summary>True when a sound device opened; waits for it to finish opening.</summary>
    public bool IsReady => _device.Result;

    /// <summary>Loudness of one-shot effects on top of the device's master volume, 0..1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Sets the device's loudness, 0..1 (0 when muted), without waiting for the device to open.</summary>
    public void SetMasterVolume(float volume)
    {
        _pendingVolume = Math.Clamp(volume, 0f, 1f);
        if (_device.IsCompleted)
        {
            ApplyVolume();
        }
    }

    private static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("[Audio] No audio device found; the game runs without sound.");
        }
        return ready;
    }

    // Call once the device has opened (or failed to).
    private void ApplyVolume()
    {
        if (_pendingVolume is float volume)
        {
            _pendingVolume = null;
            if (IsReady)
            {
                Raylib.SetMasterVolume(volume);
            }
        }
    }

    /// <summary>Plays everything the game asked for since the last frame.</summary>
    public void Drain(AudioSystem audio)
    {
        while (audio.TryDequeue(out AudioPlayRequest request))
        {
            float volume = Math.Clamp(request.Volume * EffectsVolume, 0f, 1f);
            if (!IsReady || volume <= 0f)
            {
                continue;
            }
            ApplyVolume();
            Voices voices = VoicesFor(request.Clip);
            Sound sound = voices.Next();
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
        }
    }

    private unsafe Voices VoicesFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out Voices? voices))
        {
            return voices;
        }
        short[] pcm = clip.ToPcm16();
        Sound first;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            first = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new Sound[VOICES];
        sounds[0] = first;
        for (int i = 1; i < VOICES; i++)
        {
            // Aliases share the first sound's samples; only a valid sound may be aliased.
            sounds[i] = Raylib.IsSoundValid(first) ? Raylib.LoadSoundAlias(first) : first;
        }
        voices = new Voices(sounds);
        _clips[clip.Id] = voices;
        return voices;
    }

    public void Dispose()
    {
        foreach (Voices voices in _clips.Values)
        {
            voices.Unload();
        }
        _clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class Voices(Sound[] sounds)
    {
        private int _next;

        public Sound Next()
        {
            Sound s = sounds[_next];
            _next = (_next + 1) % sounds.Length;
            return s;
        }

        public void Unload()
        {
            for (int i = 1; i < sounds.Length; i++)
            {
                if (Raylib.IsSoundValid(sounds[0]))
                {
                    Raylib.UnloadSoundAlias(sounds[i]);
                }
            }
            Raylib.UnloadSound(sounds[0]);
        }
    }
}
