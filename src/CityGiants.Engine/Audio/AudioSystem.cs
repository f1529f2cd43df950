using CityGiants.Engine.Core;

namespace CityGiants.Engine.Audio;

/// <summary>
/// The sounds started since the host last looked, in order. The host drains them each frame and
/// plays them through its device; without a device (or headless) nobody drains, and the queue
/// keeps only the newest <see cref="Capacity"/> requests, so it never grows. Requests survive a
/// scene switch, so the click that loads the next scene is still heard.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Requests kept between drains; older ones are dropped first.</summary>
    public const int Capacity = 64;

    private readonly AudioPlayRequest[] _ring = new AudioPlayRequest[Capacity];
    private int _head;
    private int _count;
    private float _masterVolume = 1f;

    /// <summary>The current world's audio queue.</summary>
    public static AudioSystem Current => World.Current.GetSystem<AudioSystem>();

    /// <summary>Factor on every sound, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Requests waiting to be drained.</summary>
    public int Pending => _count;

    /// <summary>Every sound requested since the world started (played or not).</summary>
    public long RequestedCount { get; private set; }

    /// <summary>Requests dropped because nobody drained them in time.</summary>
    public long DroppedCount { get; private set; }

    /// <summary>Takes the oldest waiting request.</summary>
    public bool TryDequeue(out AudioPlayRequest request)
    {
        if (_count == 0)
        {
            request = default;
            return false;
        }
        request = _ring[_head];
        _ring[_head] = default;
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>Forgets every waiting request.</summary>
    public void Clear()
    {
        Array.Clear(_ring);
        _head = 0;
        _count = 0;
    }

    internal void Enqueue(AudioClip clip, float volume)
    {
        RequestedCount++;
        float v = volume * _masterVolume;
        if (v <= 0f)
        {
            return;
        }
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
            DroppedCount++;
        }
        _ring[(_head + _count) % Capacity] = new AudioPlayRequest(clip, v);
        _count++;
    }

    protected internal override void Shutdown() => Clear();
}
