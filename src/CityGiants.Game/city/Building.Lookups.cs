using System.Numerics;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Spatial;

namespace CityGiants.Game.City;

// Every building of the city, and the lookups over them: by collider, by point, and the nearest
// one a rival walks to. Lookups read only where each building stood at creation (positions and
// bounds never change) and whether it still stands with health left, kept as its row's flags.
public sealed partial class Building
{
    // A row's flags: the building stands (is not collapsed), and it has health left.
    private const int ROW_STANDING = 1;
    private const int ROW_HEALTHY = 2;

    private static readonly List<Building> _buildings = [];
    private static readonly Dictionary<Collider, Building> _buildingsCollider = [];
    // Rows in registration order, on cells of about a city block.
    private static readonly GroundIndex Places = new(32f, 0.01f);

    /// <summary>Buildings registered now, in registration order.</summary>
    public static IReadOnlyList<Building> All => _buildings;

    /// <summary>The building registered under <paramref name="collider"/>, or null.</summary>
    public static Building? GetBuildingByCollider(Collider? collider) =>
        collider is not null && _buildingsCollider.TryGetValue(collider, out Building? b) ? b : null;

    /// <summary>The nearest standing building with health left; of equally near ones, the first registered.</summary>
    public static Building? GetNearestBuilding(Vector3 position) => InRow(Places.Nearest(position, ROW_STANDING | ROW_HEALTHY));

    /// <summary>The same for a caller that asks again and again from nearby points, remembering its last answer.</summary>
    public static Building? GetNearestBuilding(Vector3 position, ref NearestMemo memo) => InRow(Places.Nearest(position, ROW_STANDING | ROW_HEALTHY, ref memo));

    /// <summary>The first standing building, in registration order, whose creation bounds contain the point.</summary>
    public static Building? GetBuildingByPos(Vector3 position) => InRow(Places.Containing(position, ROW_STANDING));

    private static Building? InRow(int row) => row >= 0 ? _buildings[row] : null;

    private static void Register(Building building)
    {
        building._lookupIndex = _buildings.Count;
        _buildings.Add(building);
        Places.Add(building._pos, building._bounds, building.RowFlags);
        if (building._collider is not null)
        {
            _buildingsCollider[building._collider] = building;
        }
    }

    private static void Unregister(Building building)
    {
        int at = _buildings.IndexOf(building);
        if (at >= 0)
        {
            _buildings.RemoveAt(at);
            Places.RemoveAt(at);
            for (int i = at; i < _buildings.Count; i++)
            {
                _buildings[i]._lookupIndex = i;
            }
        }
        building._lookupIndex = -1;
        if (building._collider is not null && _buildingsCollider.TryGetValue(building._collider, out Building? b) && b == building)
        {
            _buildingsCollider.Remove(building._collider);
        }
    }

    private int RowFlags => (_destroyed ? 0 : ROW_STANDING) | (_health > 0 ? ROW_HEALTHY : 0);

    // Writes whether the building stands with health left into its row.
    private void SyncLookup()
    {
        if (_lookupIndex >= 0)
        {
            Places.SetFlags(_lookupIndex, RowFlags);
        }
    }
}
