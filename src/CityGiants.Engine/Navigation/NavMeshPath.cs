using System.Numerics;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// A computed path: its status and its corners (straight segments from the start to the end).
/// Reuse one instance for repeated queries; computing into it allocates nothing once its corner
/// list has grown.
/// </summary>
public sealed class NavMeshPath
{
    // Room for the corners of a long way through a city, so a query does not grow the list mid-round.
    private readonly List<Vector3> _corners = new(32);

    /// <summary>Status of the last computation (invalid before the first).</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Number of corners, start and end included.</summary>
    public int CornerCount => _corners.Count;

    /// <summary>A copy of the corners (allocates; prefer <see cref="GetCornersNonAlloc"/> in steps).</summary>
    public Vector3[] Corners => [.. _corners];

    /// <summary>The corner at <paramref name="index"/>.</summary>
    public Vector3 GetCorner(int index) => _corners[index];

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Count);
        for (int i = 0; i < n; i++)
        {
            results[i] = _corners[i];
        }
        return n;
    }

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < _corners.Count; i++)
            {
                total += Vector3.Distance(_corners[i - 1], _corners[i]);
            }
            return total;
        }
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void ClearCorners()
    {
        _corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal List<Vector3> CornerList => _corners;

    internal void CopyFrom(NavMeshPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        Status = other.Status;
    }
}
