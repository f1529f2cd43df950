/*
 * Fills a built-up block with either one large building or four quarter lots, and appends the
 * results to the shared layout. The quarter path handles each lot in turn, planting a tree or
 * handing the lot to the small-building method. Sizes derive from LOT_EDGE (15), which keeps
 * footprints inside the pavement ring. Every choice draws from the one seeded sequence, so adding,
 * removing or reordering a draw changes everything placed afterwards.
 */
using System.Numerics;

namespace CityGiants.Game.Scenes;

internal sealed partial class CityLayoutBuilder
{
    /// <summary>Collision layer of most buildings.</summary>
    internal const int BUILDING_LAYER = 9;

    /// <summary>Collision layer of the low old buildings, which never hide the player and are left out of fading.</summary>
    internal const int LOW_BUILDING_LAYER = 14;

    /// <summary>Height of one storey; window rows and station heights follow it.</summary>
    internal const float STOREY = 3.2f;

    /// <summary>
    /// Repeated entries act as weights: shapes 0 and 5 each come up 2 times in 7, the others once.
    /// </summary>
    private static readonly int[] SmallShapes = [0, 0, 1, 2, 4, 5, 5];
    private static readonly int[] LargeShapes = [3, 6, 7];

    private void AddQuarterLots(Vector3 center)
    {
        // Lots are 15 units square, so their centres lie 7.5 from the block centre on each axis.
        float q = LOT_EDGE / 2f;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                Vector3 lot = center + new Vector3(sx * q, 0f, sz * q);
                if (_rng.NextFloat() < 0.08f)
                {
                    _layout.Trees.Add(new TreeSpot(lot with { Y = CityLayout.KERB_HEIGHT }, _rng.NextFloat(1.1f, 1.4f)));
                    continue;
                }
                AddSmallBuilding(lot, sx, sz);
            }
        }
    }

    private void AddSmallBuilding(Vector3 lot, int sx, int sz)
    {
        int shape = SmallShapes[_rng.NextInt(0, SmallShapes.Length)];
        float side = LOT_EDGE - 1.5f;
        // Picks one of the lot's two street sides, never one facing a neighbouring lot: sx = 1, sz
        // = -1 gives side 1 (+x) or 2 (-z).
        int frontSide = _rng.NextFloat() < 0.5f ? (sx > 0 ? 1 : 3) : (sz > 0 ? 0 : 2);
        float yaw = frontSide * 90f;
        Vector3 at = lot;
        Vector2 size;
        float height;
        switch (shape)
        {
            case 0:
                size = new Vector2(side, side * 0.65f);
                // Moves the shallower body forward so its front lines up with a full-depth one:
                // 13.5 * 0.175 + 8.775 / 2 = 6.75, half of side.
                at += SideNormal(frontSide) * (side * 0.175f);
                height = Storeys(3, 6);
                break;
            case 1:
                size = new Vector2(side, side);
                // The L's outer corner sits at the block corner: yaw 0 puts it at local (+x, +z).
                yaw = (sx, sz) switch { (1, 1) => 0f, (1, _) => 90f, (_, -1) => 180f, _ => 270f };
                height = Storeys(4, 7);
                break;
            case 2:
                size = new Vector2(side - 1f, side - 1f);
                height = Storeys(6, 11);
                break;
            case 4:
                size = new Vector2(side - 2f, side - 2f);
                height = Storeys(5, 10);
                break;
            default:
                size = new Vector2(side - 1f, side - 1f);
                height = Storeys(4, 12);
                break;
        }
        _layout.Buildings.Add(new BuildingLot(at with { Y = CityLayout.KERB_HEIGHT }, size, height, yaw, shape, BUILDING_LAYER, PickWall()));
    }

    private void AddLargeLot(Vector3 center)
    {
        int shape = LargeShapes[_rng.NextInt(0, LargeShapes.Length)];
        // Quarter turns keep even the oblong 28 by 22 footprint inside the 30-unit lot square.
        float yaw = _rng.NextInt(0, 4) * 90f;
        (Vector2 size, float height, int layer) = shape switch
        {
            3 => (new Vector2(2f * LOT_EDGE - 2f, 2f * LOT_EDGE - 8f), Storeys(3, 4), LOW_BUILDING_LAYER),
            6 => (new Vector2(2f * LOT_EDGE - 5f, 2f * LOT_EDGE - 5f), 5 * STOREY, BUILDING_LAYER),
            _ => (new Vector2(2f * LOT_EDGE - 8f, 2f * LOT_EDGE - 8f), 7 * STOREY, BUILDING_LAYER),
        };
        _layout.Buildings.Add(new BuildingLot(center with { Y = CityLayout.KERB_HEIGHT }, size, height, yaw, shape, layer, PickWall()));
    }

    /// <summary>A whole number of storeys between <paramref name="min"/> and <paramref name="max"/>, as a height.</summary>
    private float Storeys(int min, int max) => _rng.NextInt(min, max + 1) * STOREY;
}
