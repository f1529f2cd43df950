using System.Numerics;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Tests.Crowd;

// The move point lookups by a plain scan of the list in creation order: what the game's lookups must give.
internal static class MovePointScan
{
    public static MovePoint? Nearest(Vector3 position)
    {
        float best = float.MaxValue;
        MovePoint? result = null;
        foreach (MovePoint point in MovePoint.AllPoints)
        {
            float d = Vector3.Distance(position, point.Position);
            if (d < best)
            {
                result = point;
                best = d;
            }
        }
        return result;
    }

    // Stops when the array is full.
    public static int InRadius(Vector3 position, float radius, float minRadius, MovePoint[] points)
    {
        int count = 0;
        for (int i = 0; i < MovePoint.AllPoints.Count && count < points.Length; i++)
        {
            MovePoint point = MovePoint.AllPoints[i];
            float d = Vector3.Distance(position, point.Position);
            if (minRadius <= d && d <= radius)
            {
                points[count] = point;
                count++;
            }
        }
        return count;
    }
}
