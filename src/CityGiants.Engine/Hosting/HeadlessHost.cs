using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Hosting;

/// <summary>
/// Runs a world without a window, with a fixed frame delta: build a scene, step frames or fixed
/// steps, inject input, read the log. Tests and the headless runner use it; exceptions from steps propagate.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 12345, bool rethrow = true)
    {
        Log.ClearSinks();
        LogSink = Log.AddSink(new MemoryLogSink());
        Maths.Rng.Seed(seed);
        World = new World { RethrowExceptions = rethrow };
    }

    public World World { get; }

    /// <summary>The world's input: press keys, move and press the pointer, tilt the gamepad; each takes effect at the next frame.</summary>
    public Input.InputSystem Input => World.GetSystem<Input.InputSystem>();

    /// <summary>Every log line written since the host started.</summary>
    public MemoryLogSink LogSink { get; }

    /// <summary>Real seconds per frame for <see cref="StepFrames"/>.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="count"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void StepFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(FrameDelta);
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of exactly one fixed step each (at time scale 1).</summary>
    public void StepFixed(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(World.Clock.FixedDeltaTime);
        }
    }

    /// <summary>Runs frames of <see cref="FrameDelta"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            World.Step(FrameDelta);
        }
        return condition();
    }

    /// <summary>Loads a registered scene right now.</summary>
    public void LoadScene(string name) => World.Scenes.LoadSceneNow(name);

    public void Dispose()
    {
        World.Dispose();
        Log.ClearSinks();
    }
}
