using System.Numerics;
using System.Runtime.InteropServices;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;

namespace CityGiants.Game.City;

// The class-level tables of every building and the lookups over them. Lookups read only what each
// building stored at creation (position, bounds) plus its health and destroyed flag; those sit side
// by side in a table kept in step with the list, so a lookup walks one array, not every building.
public sealed partial class Building
{
    private static readonly List<Building> _buildings = [];
    private static readonly List<Lookup> _lookups = [];
    private static readonly Dictionary<Collider, Building> _buildingsCollider = [];
    private static int _buildingsCount;

    /// <summary>Buildings registered now, in registration order.</summary>
    public static IReadOnlyList<Building> All => _buildings;

    /// <summary>The building registered under <paramref name="collider"/>, or null.</summary>
    public static Building? GetBuildingByCollider(Collider? collider) =>
        collider is not null && _buildingsCollider.TryGetValue(collider, out Building? b) ? b : null;

    /// <summary>The point lookup by a scan of every row in registration order; the grid must agree with it.</summary>
    internal static Building? GetBuildingByPosByScan(Vector3 position) => GetBuildingByPosTask(0, _buildingsCount, position);

    private static Building? GetBuildingByPosTask(int start, int end, Vector3 position)
    {
        Span<Lookup> lookups = CollectionsMarshal.AsSpan(_lookups);
        for (int i = start; i < end; i++)
        {
            ref Lookup b = ref lookups[i];
            if (!b.Destroyed && b.Bounds.Contains(position))
            {
                return _buildings[i];
            }
        }
        return null;
    }

    private static Building? GetNearestBuildingTask(int start, int end, Vector3 position)
    {
        Span<Lookup> lookups = CollectionsMarshal.AsSpan(_lookups);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = start; i < end; i++)
        {
            ref Lookup b = ref lookups[i];
            if (b.Destroyed || b.Health <= 0)
            {
                continue;
            }
            float d = Vector3.Distance(b.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best >= 0 ? _buildings[best] : null;
    }

    private static void Register(Building building)
    {
        building._lookupIndex = _buildings.Count;
        _buildings.Add(building);
        _lookups.Add(building.LookupEntry);
        if (building._collider is not null)
        {
            _buildingsCollider[building._collider] = building;
        }
        _buildingsCount++;
        _registryVersion++;
        _rowsVersion++;
    }

    private static void Unregister(Building building)
    {
        int at = _buildings.IndexOf(building);
        if (at >= 0)
        {
            _buildings.RemoveAt(at);
            _lookups.RemoveAt(at);
            for (int i = at; i < _buildings.Count; i++)
            {
                _buildings[i]._lookupIndex = i;
            }
            _buildingsCount--;
            _registryVersion++;
            _rowsVersion++;
        }
        building._lookupIndex = -1;
        if (building._collider is not null && _buildingsCollider.TryGetValue(building._collider, out Building? b) && b == building)
        {
            _buildingsCollider.Remove(building._collider);
        }
    }

    private static Lookup LookupRow(int i) => _lookups[i];

    private Lookup LookupEntry => new(_pos, _bounds, _destroyed, _health);

    // Writes the building's health and destroyed flag into its row of the lookup table.
    private void SyncLookup()
    {
        if (_lookupIndex >= 0)
        {
            _lookups[_lookupIndex] = LookupEntry;
            _rowsVersion++;
        }
    }

    private readonly record struct Lookup(Vector3 Position, Bounds Bounds, bool Destroyed, int Health);
}
