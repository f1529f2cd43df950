/*
 * Exercises the path from a source's PlayOneShot to the queue of play requests, and the samples of
 * the synthesised clips. No frame is stepped, so the tests take the place of the host that would
 * drain the queue: they read AudioSystem.Current directly, by TryDequeue or by its counters. The
 * clip tests need no source and look only at sample values.
 */
using CityGiants.Engine.Audio;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void One_shots_overlap_in_order_at_the_source_volume_times_their_scale()
    {
        AudioSource source = new GameObject("sounds").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        AudioClip thud = AudioSynth.Thud(), pop = AudioSynth.Pop();

        source.PlayOneShot(thud);
        source.PlayOneShot(pop, 0.5f);
        source.PlayOneShot(thud, 3f); // scales above 1 are clamped

        AudioSystem audio = AudioSystem.Current;
        Assert.True(audio.TryDequeue(out AudioPlayRequest a));
        Assert.True(audio.TryDequeue(out AudioPlayRequest b));
        Assert.True(audio.TryDequeue(out AudioPlayRequest c));
        Assert.False(audio.TryDequeue(out _));
        // A request's volume is the source volume times the clamped scale: 0.5 × 1 = 0.5 for the
        // thud, 0.5 × 0.5 = 0.25 for the pop, and 0.5 × 1 for the last, whose scale of 3 would
        // otherwise give 1.5.
        Assert.Equal((thud, 0.5f), (a.Clip, a.Volume));
        Assert.Equal((pop, 0.25f), (b.Clip, b.Volume));
        Assert.Equal(0.5f, c.Volume);
    }

    [Fact]
    public void Silent_sources_queue_nothing()
    {
        var go = new GameObject("sounds");
        AudioSource source = go.AddComponent<AudioSource>();
        AudioClip pop = AudioSynth.Pop();

        // Each cause of silence is undone before the next is set, so one cause cannot hide that
        // another has stopped working. The null clip is tried on a source that could otherwise
        // play.
        source.Mute = true;
        source.PlayOneShot(pop);
        source.Mute = false;
        source.Enabled = false;
        source.PlayOneShot(pop);
        source.Enabled = true;
        go.SetActive(false);
        source.PlayOneShot(pop);
        go.SetActive(true);
        source.PlayOneShot(null);
        source.Volume = 0f;
        source.PlayOneShot(pop);

        Assert.Equal(0, AudioSystem.Current.Pending);
    }

    [Fact]
    public void Without_a_host_draining_the_queue_it_keeps_only_the_newest_requests()
    {
        AudioSource source = new GameObject("sounds").AddComponent<AudioSource>();
        AudioClip pop = AudioSynth.Pop();
        for (int i = 0; i < 1000; i++)
        {
            source.PlayOneShot(pop);
        }
        AudioSystem audio = AudioSystem.Current;
        // Every request is either still waiting or counted as dropped, so the two add up to the
        // 1000 made.
        Assert.Equal(AudioSystem.Capacity, audio.Pending);
        Assert.Equal(1000 - AudioSystem.Capacity, audio.DroppedCount);
        Assert.Equal(1000, audio.RequestedCount);
    }

    [Fact]
    public void Synthesised_clips_are_audible_in_range_and_repeat_exactly()
    {
        AudioClip[] clips = [AudioSynth.Thud(), AudioSynth.Crunch(), AudioSynth.Pop()];
        foreach (AudioClip clip in clips)
        {
            float peak = 0f;
            foreach (float s in clip.Samples)
            {
                Assert.InRange(s, -1f, 1f);
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Assert.InRange(peak, 0.5f, 1f);
            Assert.InRange(clip.Length, 0.05f, 1f);
            // A last sample far from zero would make the output jump when the clip stops.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends with a click");
        }
        Assert.True(AudioSynth.Crunch().Samples.SequenceEqual(clips[1].Samples));
        Assert.False(AudioSynth.Crunch(seed: 9).Samples.SequenceEqual(clips[1].Samples));
        // Full scale is 32767, so the thud's peak of 0.9 becomes 29490. The cast to int comes
        // before Abs because Math.Abs throws on the lowest short.
        Assert.Equal((int)MathF.Round(0.9f * short.MaxValue), clips[0].ToPcm16().Max(s => Math.Abs((int)s)));
    }

    [Fact]
    public void Broken_samples_are_clamped_when_a_clip_is_made()
    {
        // NaN needs its own rule, here 0, because it fails every comparison and an ordinary clamp
        // passes it on.
        var clip = new AudioClip("raw", [2f, float.NaN, -3f, 0.5f]);
        Assert.Equal([1f, 0f, -1f, 0.5f], clip.Samples.ToArray());
    }
}
