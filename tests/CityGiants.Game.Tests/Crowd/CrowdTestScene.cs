using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

/// <summary>
/// A headless world with a batch mover; tears its objects down through a scene load so the
/// class-level walk-point list and instances are clean for the next test.
/// </summary>
public abstract class CrowdTestScene : IDisposable
{
    protected CrowdTestScene(bool withMover = true)
    {
        // The clips are the game's, handed to the engine before any figure is built, as the scenes do;
        // a test's bare walker must not depend on an earlier test having built one.
        FigureClips.Register();
        Host = new HeadlessHost(seed: 7);
        if (withMover)
        {
            Mover = new GameObject("mover").AddComponent<ToTargetMinionManager>();
        }
    }

    protected HeadlessHost Host { get; }

    protected ToTargetMinionManager Mover { get; } = null!;

    protected static MovePoint Point(float x, float y, float z)
    {
        var go = new GameObject("point");
        go.Transform.Position = new Vector3(x, y, z);
        return go.AddComponent<MovePoint>();
    }

    protected static MovePoint Point(Vector3 p) => Point(p.X, p.Y, p.Z);

    protected static ToTargetController Walker(Vector3 position, float speed = 3f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = position;
        ToTargetController w = go.AddComponent<ToTargetController>();
        w.SetData(new MinionData(speed, false, 0f, false));
        return w;
    }

    /// <summary>A bare follow target at <paramref name="position"/>.</summary>
    protected static MoveTarget Target(Vector3 position)
    {
        var go = new GameObject("target");
        go.Transform.Position = position;
        MoveTarget target = go.AddComponent<MoveTarget>();
        target.Init();
        return target;
    }

    public virtual void Dispose()
    {
        Host.World.Scenes.Register("crowd-teardown", static () => { });
        Host.LoadScene("crowd-teardown");
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
