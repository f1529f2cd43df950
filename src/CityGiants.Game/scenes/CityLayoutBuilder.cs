using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Scenes;

/// <summary>Lays out the city: streets, blocks, what stands on each block, and the walk network.</summary>
internal sealed partial class CityLayoutBuilder(int seed)
{
    private const float S = CityLayout.STREET_SPACING;

    /// <summary>Distance from a block's centre to the middle of its pavement, where people walk.</summary>
    internal const float WALK_LINE = S / 2f - CityLayout.ROAD_HALF_WIDTH - CityLayout.PAVEMENT_WIDTH / 2f;

    /// <summary>Distance from a block's centre to the inner edge of its pavement (the edge of its lots).</summary>
    internal const float LOT_EDGE = S / 2f - CityLayout.ROAD_HALF_WIDTH - CityLayout.PAVEMENT_WIDTH;

    /// <summary>Share of blocks that are parks.</summary>
    private const float PARK_CHANCE = 0.1f;

    /// <summary>Share of built blocks filled by one large building.</summary>
    private const float LARGE_LOT_CHANCE = 0.22f;

    /// <summary>Chance that a block side gets a parked car.</summary>
    private const float CAR_CHANCE = 0.45f;

    /// <summary>Chance that a block side gets street trees.</summary>
    private const float STREET_TREE_CHANCE = 0.35f;

    private static readonly Color[] WallColors =
    [
        new(0.96f, 0.89f, 0.76f), new(0.98f, 0.76f, 0.62f), new(0.86f, 0.55f, 0.45f), new(0.93f, 0.82f, 0.58f),
        new(0.70f, 0.79f, 0.88f), new(0.66f, 0.86f, 0.78f), new(0.80f, 0.74f, 0.90f), new(0.94f, 0.94f, 0.92f),
    ];

    private static readonly Color[] CarColors =
    [
        new(0.90f, 0.22f, 0.20f), new(0.16f, 0.45f, 0.85f), new(0.98f, 0.80f, 0.18f), new(0.95f, 0.95f, 0.95f),
        new(0.20f, 0.70f, 0.45f), new(0.25f, 0.25f, 0.30f), new(0.95f, 0.55f, 0.15f),
    ];

    private readonly Rng _rng = new(seed);
    private readonly CityLayout _layout = new();

    public CityLayout Build()
    {
        _layout.PlayerStart = Vector3.Zero;
        AddStreets();
        for (int i = -CityLayout.HALF_STREET_COUNT; i < CityLayout.HALF_STREET_COUNT; i++)
        {
            for (int j = -CityLayout.HALF_STREET_COUNT; j < CityLayout.HALF_STREET_COUNT; j++)
            {
                AddBlock(new Vector3((i + 0.5f) * S, 0f, (j + 0.5f) * S), i, j);
            }
        }
        AddWalkNetwork();
        AddOutskirts();
        return _layout;
    }

    private void AddStreets()
    {
        float extent = _layout.Extent;
        for (int k = -CityLayout.HALF_STREET_COUNT; k <= CityLayout.HALF_STREET_COUNT; k++)
        {
            _layout.Streets.Add(new StreetLine(new Vector3(-extent, 0f, k * S), new Vector3(extent, 0f, k * S), AlongX: true));
            _layout.Streets.Add(new StreetLine(new Vector3(k * S, 0f, -extent), new Vector3(k * S, 0f, extent), AlongX: false));
            for (int m = -CityLayout.HALF_STREET_COUNT; m <= CityLayout.HALF_STREET_COUNT; m++)
            {
                _layout.Crossings.Add(new Vector3(k * S, 0f, m * S));
            }
        }
    }

    private void AddBlock(Vector3 center, int i, int j)
    {
        // The four blocks around the start crossing are always built up, so the first minute has buildings to punch.
        bool nearStart = i is -1 or 0 && j is -1 or 0;
        bool park = !nearStart && _rng.NextFloat() < PARK_CHANCE;
        _layout.Blocks.Add(new CityBlock(center, S - 2f * CityLayout.ROAD_HALF_WIDTH, park));
        if (park)
        {
            AddPark(center);
        }
        else if (_rng.NextFloat() < LARGE_LOT_CHANCE)
        {
            AddLargeLot(center);
        }
        else
        {
            AddQuarterLots(center);
        }
        AddStreetside(center);
    }

    private void AddStreetside(Vector3 center)
    {
        float kerb = S / 2f - CityLayout.ROAD_HALF_WIDTH;
        for (int side = 0; side < 4; side++)
        {
            // Side 0 faces +z, 1 faces +x, 2 faces -z, 3 faces -x.
            Vector3 outward = SideNormal(side);
            Vector3 along = new(outward.Z, 0f, -outward.X);
            if (_rng.NextFloat() < CAR_CHANCE)
            {
                float offset = _rng.NextFloat(-12f, 12f);
                Vector3 at = center + outward * (kerb + 1.3f) + along * offset;
                float yaw = side * 90f + 90f + (_rng.NextFloat() < 0.5f ? 180f : 0f);
                _layout.Cars.Add(new CarSpot(at, yaw, CarColors[_rng.NextInt(0, CarColors.Length)]));
            }
            if (_rng.NextFloat() < STREET_TREE_CHANCE)
            {
                for (int t = -1; t <= 1; t += 2)
                {
                    Vector3 at = center + outward * (kerb - 0.7f) + along * (t * 8.5f);
                    _layout.Trees.Add(new TreeSpot(at with { Y = CityLayout.KERB_HEIGHT }, _rng.NextFloat(0.85f, 1.15f)));
                }
            }
        }
    }

    private void AddPark(Vector3 center)
    {
        int count = _rng.NextInt(9, 14);
        for (int t = 0; t < count; t++)
        {
            Vector3 at = center + new Vector3(_rng.NextFloat(-LOT_EDGE + 2f, LOT_EDGE - 2f), CityLayout.KERB_HEIGHT, _rng.NextFloat(-LOT_EDGE + 2f, LOT_EDGE - 2f));
            _layout.Trees.Add(new TreeSpot(at, _rng.NextFloat(0.9f, 1.5f)));
        }
    }

    private void AddOutskirts()
    {
        // A belt of woods around the city, so a far camera at the edge sees country, not the end of the world.
        float inner = _layout.Extent + 8f;
        for (int t = 0; t < 220; t++)
        {
            float angle = _rng.NextFloat(0f, MathF.Tau);
            float radius = _rng.NextFloat(0f, 55f);
            Vector3 dir = new(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // Push the point out onto the square ring around the city.
            float scale = (inner + radius) / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Z));
            _layout.Trees.Add(new TreeSpot(new Vector3(dir.X * scale, 0f, dir.Z * scale), _rng.NextFloat(1.2f, 2.0f)));
        }
    }

    internal static Vector3 SideNormal(int side) => side switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    private Color PickWall() => WallColors[_rng.NextInt(0, WallColors.Length)];
}
