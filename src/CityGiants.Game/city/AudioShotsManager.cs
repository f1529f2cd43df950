using CityGiants.Engine.Audio;
using CityGiants.Engine.Core;

namespace CityGiants.Game.City;

/// <summary>Plays the game's short sounds by type, once each, over whatever is already sounding.</summary>
public sealed class AudioShotsManager : Behaviour
{
    private static AudioShotsManager? _instance;

    private AudioSource? _source;

    /// <summary>Which clip belongs to which type; the first entry of a type wins.</summary>
    internal readonly List<Shot> _shots = [];

    public static AudioShotsManager? Get() => _instance;

    protected override void Awake()
    {
        _instance = this;
        _source = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Plays the clip of <paramref name="shotType"/> once; a type without a clip plays nothing.</summary>
    public void Play(ShotType shotType)
    {
        AudioClip? clip = GetClip(shotType);
        if (clip is not null)
        {
            _source?.PlayOneShot(clip);
        }
    }

    private AudioClip? GetClip(ShotType shotType)
    {
        for (int i = 0; i < _shots.Count; i++)
        {
            if (_shots[i].ShotType == shotType)
            {
                return _shots[i].Clip;
            }
        }
        return null;
    }
}
