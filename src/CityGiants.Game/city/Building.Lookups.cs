using System.Numerics;
using CityGiants.Engine.Physics;

namespace CityGiants.Game.City;

// The class-level tables of every building and the lookups over them. Lookups read only what each
// building stored at creation (position, bounds) plus its health and destroyed flag.
public sealed partial class Building
{
    private static readonly List<Building> _buildings = [];
    private static readonly Dictionary<Collider, Building> _buildingsCollider = [];
    private static int _buildingsCount;

    /// <summary>Buildings registered now, in registration order.</summary>
    public static IReadOnlyList<Building> All => _buildings;

    /// <summary>The building registered under <paramref name="collider"/>, or null.</summary>
    public static Building? GetBuildingByCollider(Collider? collider) =>
        collider is not null && _buildingsCollider.TryGetValue(collider, out Building? b) ? b : null;

    /// <summary>The first standing building, in registration order, whose creation bounds contain the point.</summary>
    public static Building? GetBuildingByPos(Vector3 position) => GetBuildingByPosTask(0, _buildingsCount, position);

    /// <summary>The nearest standing building with health left; of equally near ones, the first registered.</summary>
    public static Building? GetNearestBuilding(Vector3 position) => GetNearestBuildingTask(0, _buildingsCount, position);

    private static Building? GetBuildingByPosTask(int start, int end, Vector3 position)
    {
        for (int i = start; i < end; i++)
        {
            Building b = _buildings[i];
            if (!b._destroyed && b._bounds.Contains(position))
            {
                return b;
            }
        }
        return null;
    }

    private static Building? GetNearestBuildingTask(int start, int end, Vector3 position)
    {
        Building? best = null;
        float bestDistance = float.MaxValue;
        float bestSquare = float.PositiveInfinity;
        for (int i = start; i < end; i++)
        {
            Building b = _buildings[i];
            if (b._destroyed || b._health <= 0)
            {
                continue;
            }
            float square = Vector3.DistanceSquared(b._pos, position);
            // A square root never falls as its argument grows: a farther square cannot be nearer.
            if (square > bestSquare)
            {
                continue;
            }
            float d = MathF.Sqrt(square);
            if (d < bestDistance)
            {
                bestDistance = d;
                bestSquare = square;
                best = b;
            }
        }
        return best;
    }

    private static void Register(Building building)
    {
        _buildings.Add(building);
        if (building._collider is not null)
        {
            _buildingsCollider[building._collider] = building;
        }
        _buildingsCount++;
    }

    private static void Unregister(Building building)
    {
        if (_buildings.Remove(building))
        {
            _buildingsCount--;
        }
        if (building._collider is not null && _buildingsCollider.TryGetValue(building._collider, out Building? b) && b == building)
        {
            _buildingsCollider.Remove(building._collider);
        }
    }
}
