namespace CityGiants.Engine.Audio;

/// <summary>One sound to start: the clip and its volume (source volume × one-shot scale × master, 0..1).</summary>
public readonly record struct AudioPlayRequest(AudioClip Clip, float Volume);
