using System.Numerics;

namespace CityGiants.Game.Scenes;

/// <summary>A point of the pavement network; <see cref="Neighbours"/> are indices into the layout's walk points.</summary>
public sealed class WalkPoint(Vector3 position)
{
    private readonly List<int> _neighbours = [];

    public Vector3 Position { get; } = position;

    /// <summary>Indices of the linked points, in the order the links were made.</summary>
    public IReadOnlyList<int> Neighbours => _neighbours;

    internal void Link(int other)
    {
        if (!_neighbours.Contains(other))
        {
            _neighbours.Add(other);
        }
    }

    internal void Remap(int[] newIndexOfOld)
    {
        for (int i = 0; i < _neighbours.Count; i++)
        {
            _neighbours[i] = newIndexOfOld[_neighbours[i]];
        }
    }
}
