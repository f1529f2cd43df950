/*
 * Times two pieces of crowd work, each on a world built by its own setup, so neither carries the
 * other's objects. The walker setup fills the mover with walkers and targets once, and every
 * measured call then advances that same crowd by 0.02. The people setup lays out a linked grid of
 * walk points, adds a player and hands the walkers to the people controller. Its benchmark moves a
 * fixed group of strays before each pass, so that work recurs instead of running out after the
 * first call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;

namespace CityGiants.Bench;

/// <summary>
/// The crowd's per-step work: the batch mover's walker step over a full set of 400 walkers, and one
/// people re-targeting pass over 200 people on a network of 350 walk points.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    /// <summary>
    /// Tied to the mover's own constant, so the count passed in the measured step matches the
    /// walkers created in setup.
    /// </summary>
    private const int WALKERS = ToTargetMinionManager.ALLOCATE_COUNT;
    private const int PEOPLE = 200;
    private const int GRID = 25; // 25 × 14 = 350 walk points
    private const int GRID_ROWS = 14;
    private const float SPACING = 12f;

    private HeadlessHost _host = null!;
    private ToTargetMinionManager _mover = null!;
    private PeopleController _people = null!;
    private readonly List<ToTargetController> _strays = [];

    /// <summary>Walkers with their drawn figure (clip player, body parts under the walker) or bare ones.</summary>
    [Params(false, true)]
    public bool Figures { get; set; }

    [GlobalSetup(Target = nameof(WalkerStep))]
    public void SetupWalkers()
    {
        _host = new HeadlessHost(seed: 1);
        _mover = new GameObject("mover").AddComponent<ToTargetMinionManager>();
        for (int i = 0; i < WALKERS; i++)
        {
            // Rows of 20, 3 units apart: walker 47 gets column 7, row 2, so it starts at (21, 0,
            // 6).
            var start = new Vector3(i % 20 * 3f, 0f, i / 20 * 3f);
            ToTargetController w = Figures ? FigureWalker(start) : Walker(start);
            // Three in four walk toward far targets; the rest stand settling on theirs.
            Vector3 goal = i % 4 == 0 ? start : start + new Vector3(1e6f, 0f, 5e5f);
            var target = new GameObject("target");
            target.Transform.Position = goal;
            MoveTarget t = target.AddComponent<MoveTarget>();
            t.Init();
            w.SetTargetPoint(t, 0f);
        }
    }

    [GlobalSetup(Target = nameof(PeopleRetargetPass))]
    public void SetupPeople()
    {
        _host = new HeadlessHost(seed: 2);
        _mover = new GameObject("mover").AddComponent<ToTargetMinionManager>();
        var points = new MovePoint[GRID * GRID_ROWS];
        // Half the grid's size each way, (-150, 0, -84), which puts the points around the world's
        // origin.
        Vector3 origin = new(-GRID * SPACING / 2f, 0f, -GRID_ROWS * SPACING / 2f);
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject("point");
            go.Transform.Position = origin + new Vector3(i % GRID * SPACING, 0f, i / GRID * SPACING);
            points[i] = go.AddComponent<MovePoint>();
        }
        for (int i = 0; i < points.Length; i++)
        {
            // The last column has no right-hand neighbour; without this check point 24 would be
            // linked to point 25, at the far start of the next row.
            if (i % GRID < GRID - 1)
            {
                MovePoint.Link(points[i], points[i + 1]);
            }
            // Linking waits for a second loop because the point one row ahead must already exist.
            if (i + GRID < points.Length)
            {
                MovePoint.Link(points[i], points[i + GRID]);
            }
        }
        var playerGo = new GameObject("player");
        playerGo.AddComponent<GiantTransformer>();
        playerGo.AddComponent<PlayerController>();
        _people = new GameObject("people").AddComponent<PeopleController>();
        for (int i = 0; i < PEOPLE; i++)
        {
            // Since 7 divides 350, this uses 50 different points with four people on each: persons
            // 0, 50, 100 and 150 share point 0.
            MovePoint home = points[(i * 7) % points.Length];
            ToTargetController w = Walker(home.Position + new Vector3(i % 3, 0f, 2f));
            w.SetTargetMovePoint(home);
            _people.PeopleMovers.Add(w);
            if (i % 8 == 0)
            {
                _strays.Add(w);
            }
        }
    }

    [Benchmark]
    public void WalkerStep() => _mover.UpdateControllers(0.02f, 0, WALKERS);

    /// <summary>One pass, with one person in eight first set 100 units off so each pass also pulls people in.</summary>
    [Benchmark]
    public void PeopleRetargetPass()
    {
        // Positions are set afresh, not shifted, so the 25 strays start every pass on the same
        // line, at z from 0 to 24.
        for (int i = 0; i < _strays.Count; i++)
        {
            _strays[i].Trans.Position = new Vector3(100f, 0f, i);
        }
        _people.RetargetPass();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static ToTargetController FigureWalker(Vector3 position)
    {
        // The figure must carry a ToTargetController; if it did not, the next line would throw
        // during setup.
        ToTargetController w = WalkerFigures.Minion.Create(position).GetComponent<ToTargetController>()!;
        w.SetData(new MinionData(3f, false, 0f, false));
        return w;
    }

    private static ToTargetController Walker(Vector3 position)
    {
        var go = new GameObject("walker");
        go.Transform.Position = position;
        ToTargetController w = go.AddComponent<ToTargetController>();
        w.SetData(new MinionData(3f, false, 0f, false));
        return w;
    }
}
