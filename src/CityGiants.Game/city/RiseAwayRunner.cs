using System.Collections;
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>
/// Flies every collapsing building and punched prop of the scene on one routine, so a flight makes
/// no routine of its own. A flight takes its first step at once and the next after each fixed
/// step's physics, in the order the flights began, exactly as a routine per flight would; it ends
/// when its owner is switched off, destroyed or stops it.
/// </summary>
internal sealed class RiseAwayRunner : Behaviour
{
    private static RiseAwayRunner? _instance;

    private readonly List<Flight> _flights = new(64);

    /// <summary>The scene's runner, made on first use.</summary>
    public static RiseAwayRunner Get()
    {
        if (_instance is null || _instance.IsDestroyed || _instance.GameObject.World != World.Current)
        {
            _instance = new GameObject("Rise Away").AddComponent<RiseAwayRunner>();
        }
        return _instance;
    }

    /// <summary>The scene's runner if it has one.</summary>
    public static RiseAwayRunner? Find() =>
        _instance is { IsDestroyed: false } runner && runner.GameObject.World == World.Current ? runner : null;

    /// <summary>Flights under way.</summary>
    public int Count => _flights.Count;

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
        RiseAwayRunner runner = Get();
        float t = 0f;
        if (RiseAway.Step(transform, dir, stepCap, ref t))
        {
            runner._flights.Add(new Flight(owner, transform, dir, stepCap, t));
        }
    }

    /// <summary>Ends the flights of <paramref name="owner"/>, as stopping its routines would.</summary>
    public void Stop(Behaviour owner)
    {
        for (int i = 0; i < _flights.Count; i++)
        {
            if (_flights[i].Owner == owner)
            {
                _flights[i] = default;
            }
        }
    }

    protected override void Awake() => StartCoroutine(Steps());

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private IEnumerator Steps()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            // Flights begun during this pass wait for the next step, like routines started now.
            int count = _flights.Count;
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                Flight flight = _flights[i];
                if (flight.Owner is not { } owner || owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                float t = flight.Time;
                if (!RiseAway.Step(flight.Transform, flight.Dir, flight.StepCap, ref t))
                {
                    continue;
                }
                _flights[kept++] = flight with { Time = t };
            }
            for (int i = count; i < _flights.Count; i++)
            {
                _flights[kept++] = _flights[i];
            }
            _flights.RemoveRange(kept, _flights.Count - kept);
        }
    }

    private readonly record struct Flight(Behaviour? Owner, Transform Transform, Vector3 Dir, float StepCap, float Time);
}
