using System.Numerics;

namespace CityGiants.Game.Scenes;

internal sealed partial class CityLayoutBuilder
{
    /// <summary>Walk points on each block's pavement ring: four corners and four side middles.</summary>
    private const int RING = 8;

    private static readonly Vector2[] RingOffsets =
    [
        new(1f, 1f), new(0f, 1f), new(-1f, 1f), new(-1f, 0f), new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(1f, 0f),
    ];

    // Ring slots of the corners, named by the quadrant they sit in.
    private const int PP = 0;
    private const int MP = 2;
    private const int MM = 4;
    private const int PM = 6;

    private void AddWalkNetwork()
    {
        int n = 2 * CityLayout.HALF_STREET_COUNT;
        var points = new List<WalkPoint>(n * n * RING);
        foreach (CityBlock block in _layout.Blocks)
        {
            for (int r = 0; r < RING; r++)
            {
                Vector2 o = RingOffsets[r] * WALK_LINE;
                points.Add(new WalkPoint(block.Center + new Vector3(o.X, CityLayout.KERB_HEIGHT, o.Y)));
            }
        }
        for (int b = 0; b < _layout.Blocks.Count; b++)
        {
            int i = b / n;
            int j = b % n;
            for (int r = 0; r < RING; r++)
            {
                LinkBoth(points, b * RING + r, b * RING + (r + 1) % RING);
            }
            // Zebra crossings: each corner links to the facing corner of the next block in +x and in +z.
            if (i + 1 < n)
            {
                int east = (i + 1) * n + j;
                LinkBoth(points, b * RING + PP, east * RING + MP);
                LinkBoth(points, b * RING + PM, east * RING + MM);
            }
            if (j + 1 < n)
            {
                int north = b + 1;
                LinkBoth(points, b * RING + PP, north * RING + PM);
                LinkBoth(points, b * RING + MP, north * RING + MM);
            }
        }
        Shuffle(points);
    }

    private static void LinkBoth(List<WalkPoint> points, int a, int b)
    {
        points[a].Link(b);
        points[b].Link(a);
    }

    /// <summary>Puts the points in a fixed random creation order and renumbers the links to match.</summary>
    private void Shuffle(List<WalkPoint> points)
    {
        int[] order = new int[points.Count];
        for (int k = 0; k < order.Length; k++)
        {
            order[k] = k;
        }
        for (int k = order.Length - 1; k > 0; k--)
        {
            int swap = _rng.NextInt(0, k + 1);
            (order[k], order[swap]) = (order[swap], order[k]);
        }
        int[] newIndexOfOld = new int[order.Length];
        for (int k = 0; k < order.Length; k++)
        {
            newIndexOfOld[order[k]] = k;
        }
        foreach (int old in order)
        {
            WalkPoint point = points[old];
            point.Remap(newIndexOfOld);
            _layout.WalkPoints.Add(point);
        }
    }
}
