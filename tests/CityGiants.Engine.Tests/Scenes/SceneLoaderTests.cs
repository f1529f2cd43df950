/*
 * Drives a headless host frame by frame to check when scene loads switch, what they wake and
 * destroy, and what they leave alone. Tests register named builders with SceneManager, start a
 * load, step the host, then inspect the active scene, GameObject.Find and the shared Events list.
 * Make gives an object a Marker, which appends its wake and destroy steps to Events, so comparing
 * that list checks order as well as content. Registration has to come before the load, and Events
 * is cleared after the setup so that only the load under test is recorded.
 */
using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Scenes;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Scenes registered through the static SceneManager load through this host, so a test may mix
    /// both ways in.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private static readonly List<string> Events = [];

    /// <summary>
    /// The list is static so that Marker can reach it, and it outlives a test. xUnit builds a new
    /// instance per test, so clearing here keeps entries of an earlier test out.
    /// </summary>
    public SceneLoaderTests() => Events.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
        protected override void Awake() => Events.Add($"{Name}:Awake");

        protected override void OnDestroy() => Events.Add($"{Name}:OnDestroy");
    }

    private static GameObject Make(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Marker>();
        return go;
    }

    /// <summary>
    /// Makes one object per yield and yields the share built so far. With 4 chunks that is 0.25,
    /// 0.5, 0.75 and 1; without the float cast, integer division would give 0 until the last chunk.
    /// </summary>
    private static IEnumerator BuildInChunks(int chunks)
    {
        for (int i = 0; i < chunks; i++)
        {
            Make($"chunk{i}");
            yield return (i + 1) / (float)chunks;
        }
    }

    [Fact]
    public void A_background_load_reports_progress_even_at_time_scale_zero_wakes_its_objects_at_the_switch_and_keeps_marked_objects()
    {
        SceneManager.Register("menu", () => Make("menu"));
        SceneManager.Register("city", () => BuildInChunks(4));
        _host.LoadScene("menu");
        GameObject kept = Make("kept");
        GameObject.DontDestroyOnLoad(kept);
        Events.Clear();
        // A round end freezes time; loading goes on frame by frame.
        Time.TimeScale = 0f;

        SceneLoadOperation op = SceneManager.LoadSceneAsync("city");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            _host.StepFrames(1);
            progress.Add(op.Progress);
            // Turns a load that never finishes into a failed test instead of an endless loop.
            Assert.True(progress.Count < 20);
        }

        // The builder's own share fills only the first 0.9: 0.25 becomes 0.225 and 1 becomes 0.9.
        // The last value needs a fifth frame, in which the builder ends and the scene switches.
        float[] expected = [0.225f, 0.45f, 0.675f, 0.9f, 1f];
        Assert.Equal(expected.Length, progress.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], progress[i], 5);
        }
        Assert.Equal("city", SceneManager.ActiveSceneName);
        // Nothing of the new scene woke while it was being built; the old scene went first.
        Assert.Equal(["menu:OnDestroy", "chunk0:Awake", "chunk1:Awake", "chunk2:Awake", "chunk3:Awake"], Events);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject.Find("chunk3"));
        Assert.Null(GameObject.Find("menu"));
    }

    [Fact]
    public void Objects_of_a_scene_still_loading_are_not_found_and_get_no_steps()
    {
        SceneManager.Register("city", () => BuildInChunks(3));
        SceneLoadOperation op = SceneManager.LoadSceneAsync("city");
        // One frame builds one of the three chunks, so chunk0 exists by now but is still staged.
        _host.StepFrames(1);

        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("chunk0"));
        Assert.Empty(Events);
    }

    [Theory]
    [InlineData(false)] // another scene loads at the end of the frame
    [InlineData(true)]  // another background load starts
    public void A_background_load_cut_short_destroys_all_it_staged_and_leaves_the_rest_alone(bool background)
    {
        SceneManager.Register("menu", () => Make("menu"));
        SceneManager.Register("city", () => BuildInChunks(4));
        SceneManager.Register("other", () => Make("other"));
        _host.LoadScene("menu");
        GameObject kept = Make("kept");
        GameObject.DontDestroyOnLoad(kept);
        SceneManager.LoadSceneAsync("city");
        _host.StepFrames(2);
        // Taken with chunk0 and chunk1 already staged; the count includes them, which is why it
        // can drop by two below.
        int before = _host.World.ObjectCount;
        Events.Clear();

        SceneLoadOperation? op = null;
        if (background)
        {
            op = SceneManager.LoadSceneAsync("other");
        }
        else
        {
            SceneManager.LoadScene("other");
        }
        // The two chunks built so far go at once; nothing of them ever woke, so no destroy step runs.
        Assert.Equal(before - 2, _host.World.ObjectCount);
        Assert.Empty(Events);
        _host.StepFrames(1);

        // A plain LoadScene hands back no operation, so op is null there and the check passes by
        // default.
        Assert.True(op?.IsDone ?? true);
        Assert.Equal("other", SceneManager.ActiveSceneName);
        Assert.Equal(["menu:OnDestroy", "other:Awake"], Events);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject.Find("other"));
        Assert.Null(GameObject.Find("chunk0"));
        Assert.Null(GameObject.Find("chunk2"));
        // More frames than the dropped builder would need for its last two chunks; if it were
        // still being run, chunk3 would turn up here.
        _host.StepFrames(5);
        Assert.Null(GameObject.Find("chunk3"));
    }

    [Fact]
    public void A_builder_without_chunks_loads_in_the_background_too()
    {
        SceneManager.Register("old", () => Make("old"));
        SceneManager.Register("flat", () => Make("flat"));
        _host.LoadScene("old");
        Events.Clear();

        SceneLoadOperation op = SceneManager.LoadSceneAsync("flat");
        // Starting the load neither wakes nor destroys anything; the switch waits for the frame
        // stepped next.
        Assert.Empty(Events);
        _host.StepFrames(1);

        Assert.True(op.IsDone);
        Assert.Equal(["old:OnDestroy", "flat:Awake"], Events);
        Assert.NotNull(GameObject.Find("flat"));
    }

    [Fact]
    public void LoadScene_switches_at_the_end_of_the_frame_and_restarts_the_level_clock_but_not_the_time_scale()
    {
        SceneManager.Register("a", () => Make("a"));
        SceneManager.Register("b", () => Make("b"));
        _host.LoadScene("a");
        // Lets the level clock run first, so that the zero asserted after the switch shows a
        // restart.
        _host.StepFrames(30);
        Time.TimeScale = 0.5f;
        Events.Clear();

        SceneManager.LoadScene("b");
        Assert.Equal("a", SceneManager.ActiveSceneName);
        Assert.Empty(Events);
        _host.StepFrames(1);

        Assert.Equal("b", SceneManager.ActiveSceneName);
        Assert.Equal(["a:OnDestroy", "b:Awake"], Events);
        Assert.Equal(0f, Time.TimeSinceLevelLoad);
        Assert.Equal(0.5f, Time.TimeScale);
        _host.StepFrames(6);
        // Six frames of 1/60 s are 0.1 s, halved by the time scale to 0.05. The clock therefore
        // counts scaled time.
        Assert.Equal(0.05f, Time.TimeSinceLevelLoad, 5);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_line_and_changes_nothing()
    {
        SceneManager.Register("a", () => Make("a"));
        _host.LoadScene("a");

        SceneManager.LoadScene("nowhere");
        SceneLoadOperation op = SceneManager.LoadSceneAsync("nowhere");
        _host.StepFrames(1);

        Assert.True(op.IsDone);
        Assert.Equal("a", SceneManager.ActiveSceneName);
        // One error line for each of the two calls. The failed background load still ends as done,
        // so code waiting on the operation does not hang.
        Assert.Equal(2, _host.LogSink.Count(LogLevel.Error, "nowhere"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_builder_is_logged_and_the_scene_keeps_what_it_made(bool background)
    {
        // With rethrowing off the builder's exception ends up in the log, where the test can count
        // it, instead of ending the test.
        _host.World.RethrowExceptions = false;
        _host.World.Scenes.Register("broken", Broken);
        if (background)
        {
            SceneLoadOperation op = _host.World.Scenes.LoadSceneAsync("broken");
            // The first frame reaches the yield and the second the throw; the third is spare.
            _host.StepFrames(3);
            Assert.True(op.IsDone);
        }
        else
        {
            // No frames are stepped on this path, yet the checks below hold: the host runs the
            // builder past its yield and switches within the call.
            _host.LoadScene("broken");
        }
        Assert.Equal("broken", _host.World.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("made before the fault"));
        Assert.Equal(1, _host.LogSink.Count(LogLevel.Error, "Building scene \"broken\" failed"));

        static IEnumerator Broken()
        {
            // The reference is dropped on purpose: constructing the object is enough for Find to
            // see it by name.
            _ = new GameObject("made before the fault");
            yield return 0.5f;
            throw new InvalidOperationException("scene data missing");
        }
    }
}
