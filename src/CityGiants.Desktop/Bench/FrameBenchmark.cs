/*
 * Opens one unsynchronised window and runs the measurements in it, ending with the separate round
 * benchmark. Measure loads the city, tops up its crowd, warms up and copies the draws of the last
 * warm-up frame. It then alternates a live city frame with a replay of that copy, and finally
 * times frames holding only the sky. Timings collect in one array per kind of frame, which
 * Percentile reduces to the printed figures. Session and renderer are disposed when Measure
 * returns, before the window they draw in is closed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityGiants.Desktop.Hosting;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;
using Raylib_cs;

namespace CityGiants.Desktop.Bench;

/// <summary>
/// Measures whole frames of the city with 400 walkers and 16 giants (step, draw, present), then
/// frames of a bare Raylib loop that draws the very same instances from fixed arrays (same meshes,
/// shaders and hand-overs to the driver), in the same window and run, and prints median and
/// 95th-percentile frame times of both and their ratio.
/// </summary>
internal static class FrameBenchmark
{
    public const int WALKERS = 400;
    public const int GIANTS = 16;
    /// <summary>
    /// Used twice: for city frames run before the snapshot, and for empty frames run before their
    /// timings are kept.
    /// </summary>
    private const int WARMUP = 60;

    public static int Run(HostOptions options, TextWriter output)
    {
        // Vertical sync is off because presenting would otherwise wait for the display, and both
        // loops would show its refresh rate instead of their own cost.
        if (!WindowHost.OpenWindow(options.Width, options.Height, vsync: false))
        {
            Console.Error.WriteLine($"error: {NativeFailure.WindowFailed}");
            return Program.CANNOT_START;
        }
        try
        {
            int code = Measure(options, output);
            // Runs whatever code Measure returned, but not if it threw; the returned code is
            // Measure's alone.
            RoundFrameBenchmark.Run(options, options.BenchFrames ?? HostOptions.DEFAULT_BENCH_FRAMES, output);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(HostOptions options, TextWriter output)
    {
        int frames = options.BenchFrames ?? HostOptions.DEFAULT_BENCH_FRAMES;
        using GameSession session = GameSession.Start(options, LogLevel.Warning);
        session.World.Scenes.LoadSceneNow(GameScenes.CITY);
        // Let the scene make its own people and giants, then top them up to a full round's numbers.
        for (int i = 0; i < 30; i++)
        {
            session.World.Step(1f / 60f);
        }
        int ownWalkers = GameObject.FindObjectsOfType<ToTargetController>().Count;
        int ownGiants = GameObject.FindObjectsOfType<GiantController>().Count;
        var crowd = new BenchCrowd(GameScenes.Layout, Math.Max(0, WALKERS - ownWalkers), Math.Max(0, GIANTS - ownGiants));
        output.WriteLine($"scene walkers {ownWalkers}, scene giants {ownGiants}; stand-ins fill up to {WALKERS} and {GIANTS}");
        using var scene = new SceneRenderer();
        ScreenSystem screen = session.World.GetSystem<ScreenSystem>();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        screen.SetSize(width, height);
        var full = new double[frames];
        var steps = new double[frames];
        var bare = new double[frames];
        var clock = new Stopwatch();
        const float dt = 1f / 60f;
        for (int f = 0; f < WARMUP; f++)
        {
            crowd.Step(dt);
            session.World.Step(dt);
            DrawScene(scene);
        }
        int instances = scene.DrawnInstances;
        var snapshot = new List<FrameDraw>();
        // Taken once, after the warm-up. The bare loop replays these draws for the whole run,
        // while the city goes on moving.
        scene.CopyLastFrame(snapshot);
        long triangles = 0;
        foreach ((GpuMesh mesh, Material _, Matrix4x4[] matrices, bool _, bool _) in snapshot)
        {
            // Widened to long before multiplying, so a large mesh with many instances cannot
            // overflow an int.
            triangles += (long)mesh.TriangleCount * matrices.Length;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {mesh.Name}: {matrices.Length} instances of {mesh.TriangleCount} triangles"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"triangles per frame: {triangles}"));
        Camera camera = Camera.Main!;
        Vector3 eye = camera.Transform.Position;
        // Raylib's camera takes a point to look at, not a direction, hence eye plus forward. The
        // view is fixed here to match the fixed snapshot.
        var view = new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + camera.Transform.Forward), RaylibSpace.Point(camera.Transform.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        // City frames and bare frames take turns, so both meet the same load on a shared machine.
        for (int f = 0; f < frames; f++)
        {
            clock.Restart();
            crowd.Step(dt);
            session.World.Step(dt);
            // The clock is read without stopping, so the full time below includes the step: 3 ms
            // here and 9 ms there mean 6 ms spent drawing and presenting.
            steps[f] = clock.Elapsed.TotalMilliseconds;
            DrawScene(scene);
            full[f] = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            DrawBare(scene, view, snapshot, width, height);
            bare[f] = clock.Elapsed.TotalMilliseconds;
        }
        var empty = new double[frames];
        // Negative values of f are the warm-up: those 60 frames are drawn but not stored, and
        // storing starts at index 0.
        for (int f = -WARMUP; f < frames; f++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            SkyPainter.Paint(scene.Sky, width, height);
            Raylib.EndDrawing();
            if (f >= 0)
            {
                empty[f] = clock.Elapsed.TotalMilliseconds;
            }
        }
        Report(output, width, height, frames, instances, snapshot.Count, full, bare);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"empty frame (sky and present only): median {Percentile(empty, 0.5):F2} ms, p95 {Percentile(empty, 0.95):F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"of a city frame, game step: median {Percentile(steps, 0.5):F2} ms"));
        return 0;
    }

    private static void DrawBare(SceneRenderer scene, Camera3D view, List<FrameDraw> snapshot, int width, int height)
    {
        Raylib.BeginDrawing();
        SkyPainter.Paint(scene.Sky, width, height);
        GpuQueue.Submit();
        Raylib.BeginMode3D(view);
        foreach ((GpuMesh mesh, Material material, Matrix4x4[] matrices, bool seeThrough, bool submitted) in snapshot)
        {
            // Depth writing stays off from the first see-through draw to the end of the list, as
            // nothing in the loop turns it on again. The replay therefore depends on the
            // snapshot's order.
            if (seeThrough)
            {
                Rlgl.DisableDepthMask();
            }
            Raylib.DrawMeshInstanced(mesh.Mesh, material, matrices, matrices.Length);
            // Handed to the driver at the same points as the scene renderer did.
            if (submitted)
            {
                GpuQueue.Submit();
            }
        }
        // Flushes what Raylib still holds while the current depth setting applies. Depth writing
        // is then restored, because the next city frame would otherwise inherit the disabled
        // state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static void DrawScene(SceneRenderer scene)
    {
        Raylib.BeginDrawing();
        Camera? camera = Camera.Main;
        // Without a main camera the sky falls back to the renderer's own colour, and Draw is still
        // called with null.
        SkyPainter.Paint(camera?.BackgroundColor ?? scene.Sky, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        scene.Draw(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetFrameTime());
        Raylib.EndDrawing();
    }

    private static void Report(TextWriter output, int width, int height, int frames, int instances, int calls, double[] full, double[] bare)
    {
        double fullMedian = Percentile(full, 0.5);
        double bareMedian = Percentile(bare, 0.5);
        // Frames per second come from the median, not the mean, so a few slow frames hardly move
        // them: 8 ms gives 125.0 fps.
        string Line(string label, double[] times) => string.Create(CultureInfo.InvariantCulture,
            $"{label}: median {Percentile(times, 0.5):F2} ms, p95 {Percentile(times, 0.95):F2} ms, {1000.0 / Percentile(times, 0.5):F1} fps");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame benchmark: {width}x{height}, {frames} frames each, {WALKERS} walkers, {GIANTS} giants, {instances} instances in {calls} instanced draws"));
        output.WriteLine(Line("city frame", full));
        output.WriteLine(Line("bare loop", bare));
        // Bare time over city time, so higher is better: 6 ms bare against 8 ms for the city gives
        // 0.75, and 1.00 means the engine adds nothing to the median.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio to bare loop: {bareMedian / fullMedian:F2}"));
    }

    /// <summary>
    /// Picks the nearest rank without interpolating. With 10 values, p = 0.5 gives index 4, the
    /// fifth smallest, and p = 0.95 gives index 9, the largest. It needs at least one value, since
    /// an empty array makes Clamp throw.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        // Sorts a copy, so the caller's timings stay in frame order.
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
