using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Spatial;
using CityGiants.Engine.Storage;
using CityGiants.Game.City;
using CityGiants.Game.Crowd;
using CityGiants.Game.Scenes;
using CityGiants.Game.Tests.City;
using CityGiants.Game.Tests.Crowd;

namespace CityGiants.Bench;

/// <summary>
/// The city's spatial lookups on the real city (its buildings and walk points), each over the same
/// 64 seeded places on and around the streets: the grid lookups the game runs against the scans of
/// every row they replace (which give the same answers), and a rival's step-by-step walk with and
/// without the remembered answer. Target: the grid several times cheaper, 0 B.
/// </summary>
[MemoryDiagnoser]
public class CityLookupsBenchmark
{
    private const int PLACES = 64;

    // A rival walking up to a building asks every step and moves 3 units a second: 0.06 a step.
    private const int WALK_STEPS = 16;
    private const float WALK_STRIDE = 0.06f;

    private HeadlessHost _host = null!;
    private readonly Vector3[] _places = new Vector3[PLACES];
    private MovePoint[] _found = new MovePoint[15];
    private readonly NearestMemo[] _memos = new NearestMemo[PLACES];

    [GlobalSetup]
    public void Setup()
    {
        StoredSettings.Store = new SettingsStore();
        _host = new HeadlessHost(seed: 4, rethrow: false);
        GameScenes.Register();
        _host.LoadScene(GameScenes.CITY);
        _host.StepFrames(2);
        var random = new Random(4);
        float extent = GameScenes.Layout.Extent;
        for (int i = 0; i < PLACES; i++)
        {
            _places[i] = new Vector3(random.NextSingle() * 2f * extent - extent, 2f, random.NextSingle() * 2f * extent - extent);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // Walk i heads along the diagonal from its place.
    private Vector3 WalkPoint(int i, int k) => _places[i] + new Vector3(k * WALK_STRIDE, 0f, k * WALK_STRIDE);

    [Benchmark(Description = "nearest building, grid")]
    public int NearestBuilding()
    {
        int hits = 0;
        foreach (Vector3 p in _places)
        {
            hits += Building.GetNearestBuilding(p) is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(Description = "nearest building, scan")]
    public int NearestBuildingScan()
    {
        int hits = 0;
        foreach (Vector3 p in _places)
        {
            hits += BuildingScan.Nearest(p) is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(Description = "nearest building along a walk, remembered")]
    public int NearestBuildingWalkRemembered()
    {
        int hits = 0;
        for (int i = 0; i < PLACES; i++)
        {
            // Every walk starts with nothing remembered.
            _memos[i] = default;
            for (int k = 0; k < WALK_STEPS; k++)
            {
                hits += Building.GetNearestBuilding(WalkPoint(i, k), ref _memos[i]) is null ? 0 : 1;
            }
        }
        return hits;
    }

    [Benchmark(Description = "nearest building along a walk, grid")]
    public int NearestBuildingWalk()
    {
        int hits = 0;
        for (int i = 0; i < PLACES; i++)
        {
            for (int k = 0; k < WALK_STEPS; k++)
            {
                hits += Building.GetNearestBuilding(WalkPoint(i, k)) is null ? 0 : 1;
            }
        }
        return hits;
    }

    [Benchmark(Description = "building at a point, grid")]
    public int BuildingAt()
    {
        int hits = 0;
        foreach (Vector3 p in _places)
        {
            hits += Building.GetBuildingByPos(p) is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(Description = "building at a point, scan")]
    public int BuildingAtScan()
    {
        int hits = 0;
        foreach (Vector3 p in _places)
        {
            hits += BuildingScan.ByPos(p) is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(Description = "nearest walk point, grid")]
    public int NearestPoint()
    {
        int hits = 0;
        foreach (Vector3 p in _places)
        {
            hits += MovePoint.GetNearestPoint(p) is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(Description = "nearest walk point, scan")]
    public int NearestPointScan()
    {
        int hits = 0;
        foreach (Vector3 p in _places)
        {
            hits += MovePointScan.Nearest(p) is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(Description = "walk points within 60, grid")]
    public int PointsInRadius()
    {
        int found = 0;
        foreach (Vector3 p in _places)
        {
            found += MovePoint.GetAllInRadius(p, 60f, 0f, ref _found);
        }
        return found;
    }

    [Benchmark(Description = "walk points within 60, scan")]
    public int PointsInRadiusScan()
    {
        int found = 0;
        foreach (Vector3 p in _places)
        {
            found += MovePointScan.InRadius(p, 60f, 0f, _found);
        }
        return found;
    }
}
