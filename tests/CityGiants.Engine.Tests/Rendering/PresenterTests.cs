/*
 * Checks two rules of drawing: presenters are called in the order they were added, and settings
 * meant for drawing alone do not alter what game code reads. The first test records calls through
 * Log, a presenter that appends its name and delta to a shared list. The second takes a snapshot
 * of the renderer's and camera's values, changes the drawing settings and compares.
 */
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

public sealed class PresenterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Log(List<string> into, string name) : IPresenter
    {
        public void Present(Camera camera, float delta) => into.Add($"{name} {delta}");
    }

    [Fact]
    public void Presenters_run_once_each_in_the_order_added_and_only_while_added()
    {
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        var calls = new List<string>();
        var a = new Log(calls, "a");
        var b = new Log(calls, "b");
        RenderWorld.Current.AddPresenter(a);
        RenderWorld.Current.AddPresenter(b);
        // Adding a presenter again neither makes it run twice nor moves it behind b, as the first
        // two log entries show.
        RenderWorld.Current.AddPresenter(a);

        RenderWorld.Current.Present(camera, 0.5f);
        RenderWorld.Current.RemovePresenter(a);
        RenderWorld.Current.Present(camera, 0f);

        Assert.Equal(["a 0.5", "b 0.5", "b 0"], calls);
    }

    [Fact]
    public void Drawing_only_settings_leave_bounds_colours_and_the_camera_pose_as_they_are()
    {
        MeshRenderer r = new GameObject("piece").AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box;
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        // A tuple compares member by member, so one assertion covers them all. The projected point
        // is included because a camera offset could shift it without changing the transform.
        var before = (r.Bounds, r.GetColor(0), r.IsSeeThrough, camera.Transform.Position, camera.WorldToScreenPoint(System.Numerics.Vector3.UnitZ * 5f));

        r.DrawFade = 0.2f;
        r.DrawFlash = 1f;
        r.DrawPose = System.Numerics.Matrix4x4.CreateScale(3f);
        r.HasDrawPose = true;
        camera.DrawOffset = new System.Numerics.Vector3(1f, 2f, 3f);

        Assert.Equal(before, (r.Bounds, r.GetColor(0), r.IsSeeThrough, camera.Transform.Position, camera.WorldToScreenPoint(System.Numerics.Vector3.UnitZ * 5f)));
    }
}
