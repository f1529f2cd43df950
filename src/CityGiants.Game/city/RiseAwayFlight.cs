using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>
/// One flight of a collapsed building or a punched prop, as the scene's shared motions step it:
/// every flight of the city runs on one routine.
/// </summary>
internal struct RiseAwayFlight(Transform transform, Vector3 dir, float stepCap) : IFixedStepMotion
{
    private static SharedMotions<RiseAwayFlight>? _runner;

    private float _t;

    /// <summary>The scene's flights, made on first use (the city makes them at load).</summary>
    public static SharedMotions<RiseAwayFlight> Runner()
    {
        if (FindRunner() is not { } runner)
        {
            runner = new GameObject("Rise Away").AddComponent<SharedMotions<RiseAwayFlight>>();
            _runner = runner;
        }
        return runner;
    }

    /// <summary>The scene's flights if it has them.</summary>
    public static SharedMotions<RiseAwayFlight>? FindRunner() =>
        _runner is { IsDestroyed: false } runner && runner.GameObject.World == World.Current ? runner : null;

    /// <summary>
    /// Starts the flight of <paramref name="owner"/>'s <paramref name="transform"/> with its first
    /// step now; an owner that is switched off gets the routine it asked for, which refuses it.
    /// </summary>
    public static void Fly(Behaviour owner, Transform transform, Vector3 dir, float stepCap)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            owner.StartCoroutine(RiseAway.Run(transform, dir, stepCap));
            return;
        }
        Runner().Start(owner, new RiseAwayFlight(transform, dir, stepCap));
    }

    /// <summary>Ends the flights of <paramref name="owner"/>, as stopping its routines would.</summary>
    public static void Stop(Behaviour owner) => FindRunner()?.Stop(owner);

    public bool Step() => RiseAway.Step(transform, dir, stepCap, ref _t);
}
