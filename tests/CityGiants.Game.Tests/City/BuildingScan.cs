using System.Numerics;
using CityGiants.Game.City;

namespace CityGiants.Game.Tests.City;

// The building lookups by a plain scan of every building in registration order: what the game's
// lookups must give.
internal static class BuildingScan
{
    public static Building? Nearest(Vector3 position)
    {
        Building? best = null;
        float bestDistance = float.MaxValue;
        foreach (Building b in Building.All)
        {
            if (b.IsCollapsed || b.Health <= 0)
            {
                continue;
            }
            float d = Vector3.Distance(b.SpawnPoint, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    public static Building? ByPos(Vector3 position)
    {
        foreach (Building b in Building.All)
        {
            if (!b.IsCollapsed && b.CreationBounds.Contains(position))
            {
                return b;
            }
        }
        return null;
    }
}
