using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Spatial;

namespace CityGiants.Game.Crowd;

/// <summary>
/// A waypoint of the city's walk network, linked to its neighbours. Every live point sits in one
/// class-level list, in creation order; the spatial queries answer as a scan of that list in order
/// would.
/// </summary>
public sealed class MovePoint : Behaviour
{
    private static readonly List<MovePoint> _allPoints = [];
    // The points' places, row for row with the list, on cells of half a street spacing: a wander
    // radius covers a few cells each way.
    private static readonly GroundIndex Places = new(24f, 1f);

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
        Places.Add(Position);
        _registered = true;
    }

    // Every point of the scene has woken by now: the lookups are made ready before play.
    protected override void Start() => Places.Prepare();

    protected override void OnDestroy()
    {
        if (_registered)
        {
            int at = _allPoints.IndexOf(this);
            _allPoints.RemoveAt(at);
            Places.RemoveAt(at);
            _registered = false;
        }
    }

    /// <summary>The nearest point (ties: the earliest created); null when there are none.</summary>
    public static MovePoint? GetNearestPoint(Vector3 position)
    {
        int row = Places.Nearest(position);
        return row >= 0 ? _allPoints[row] : null;
    }

    /// <summary>
    /// Writes the points with minRadius ≤ distance ≤ radius into <paramref name="points"/> in list
    /// order and returns how many: the first ones of the list when more are in range than the array
    /// holds. Entries past the count keep what they held.
    /// </summary>
    public static int GetAllInRadius(Vector3 position, float radius, float minRadius, ref MovePoint[] points)
    {
        ReadOnlySpan<int> rows = Places.WithinRadius(position, radius, minRadius);
        int count = Math.Min(rows.Length, points.Length);
        for (int k = 0; k < count; k++)
        {
            points[k] = _allPoints[rows[k]];
        }
        return count;
    }

    /// <summary>A point chosen uniformly; throws when there are none.</summary>
    public static MovePoint GetRandomPoint() => _allPoints[Rng.Range(0, _allPoints.Count)];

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
