using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Crowd;

/// <summary>
/// A waypoint of the city's walk network, linked to its neighbours. Every live point sits in one
/// class-level list, in creation order; the spatial queries answer as a scan of that list in order
/// would (the nearest and radius queries through a ground grid of it).
/// </summary>
public sealed partial class MovePoint : Behaviour
{
    private static readonly List<MovePoint> _allPoints = [];

    // Level data: the points linked to this one. Kept symmetric by Link/KeepLinksSymmetric.
    private readonly List<MovePoint> _neighbourPoints = [];

    private bool _registered;

    /// <summary>The follow target on this point's own object; walkers heading here follow it.</summary>
    public MoveTarget MoveTarget { get; private set; } = null!;

    /// <summary>The point's world position, captured at creation; points never move.</summary>
    public Vector3 Position { get; private set; }

    public IReadOnlyList<MovePoint> NeighbourPoints => _neighbourPoints;

    /// <summary>Every live point, in creation order.</summary>
    public static IReadOnlyList<MovePoint> AllPoints => _allPoints;

    /// <summary>Links two points both ways (level building).</summary>
    public static void Link(MovePoint a, MovePoint b)
    {
        if (a == b)
        {
            return;
        }
        if (!a._neighbourPoints.Contains(b))
        {
            a._neighbourPoints.Add(b);
        }
        b.KeepLinksSymmetric();
        a.KeepLinksSymmetric();
    }

    /// <summary>Adds this point to each listed neighbour that does not list it yet.</summary>
    public void KeepLinksSymmetric()
    {
        for (int i = 0; i < _neighbourPoints.Count; i++)
        {
            MovePoint other = _neighbourPoints[i];
            if (!other._neighbourPoints.Contains(this))
            {
                other._neighbourPoints.Add(this);
            }
        }
    }

    protected override void Awake()
    {
        MoveTarget = GameObject.AddComponent<MoveTarget>();
        MoveTarget.Init();
        Position = Transform.Position;
        _allPoints.Add(this);
        _registered = true;
        _listVersion++;
    }

    // Every point of the scene has woken by now: the grid is made before play.
    protected override void Start() => EnsureGrid();

    protected override void OnDestroy()
    {
        if (_registered)
        {
            _allPoints.Remove(this);
            _registered = false;
            _listVersion++;
        }
    }

    /// <summary>The nearest point by a scan in creation order (ties: the earliest created); null when there are none.</summary>
    internal static MovePoint? GetNearestPointByScan(Vector3 position)
    {
        float best = float.MaxValue;
        MovePoint? result = null;
        for (int i = 0; i < _allPoints.Count; i++)
        {
            MovePoint point = _allPoints[i];
            float d = Vector3.Distance(position, point.Position);
            if (d < best)
            {
                result = point;
                best = d;
            }
        }
        return result;
    }

    /// <summary>A point chosen uniformly; throws when there are none.</summary>
    public static MovePoint GetRandomPoint() => _allPoints[Rng.Range(0, _allPoints.Count)];

    /// <summary>The radius query by a scan in creation order, which stops when the array is full.</summary>
    internal static int GetAllInRadiusByScan(Vector3 position, float radius, float minRadius, ref MovePoint[] points)
    {
        int count = 0;
        for (int i = 0; i < _allPoints.Count && count < points.Length; i++)
        {
            MovePoint point = _allPoints[i];
            float d = Vector3.Distance(position, point.Position);
            if (minRadius <= d && d <= radius)
            {
                points[count] = point;
                count++;
            }
        }
        return count;
    }

    /// <summary>The farthest point within radius (ties: the latest created); null when none is within it.</summary>
    public static MovePoint? GetFarnessInRadius(Vector3 position, float radius)
    {
        float best = float.MinValue;
        MovePoint? result = null;
        for (int i = 0; i < _allPoints.Count; i++)
        {
            MovePoint point = _allPoints[i];
            float d = Vector3.Distance(position, point.Position);
            if (d <= radius && d >= best)
            {
                result = point;
                best = d;
            }
        }
        return result;
    }

    /// <summary>One neighbour chosen uniformly; throws when the point has none.</summary>
    public MovePoint GetRandomNeighbour() => _neighbourPoints[Rng.Range(0, _neighbourPoints.Count)];
}
