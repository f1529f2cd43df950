using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>
/// The city as plain data: a square grid of streets, the blocks between them with their buildings,
/// trees and parked cars, the pavement walk network and the player's start. Made the same way on
/// every run (its own fixed random sequence), so the scene builder, tests and tools all see one city.
/// </summary>
public sealed class CityLayout : IGroundHeight
{
    /// <summary>Distance between neighbouring parallel streets (centre to centre).</summary>
    public const float STREET_SPACING = 48f;

    /// <summary>Half the width of the driving surface of a street.</summary>
    public const float ROAD_HALF_WIDTH = 5f;

    /// <summary>Width of the pavement around each block.</summary>
    public const float PAVEMENT_WIDTH = 4f;

    /// <summary>Height of the kerb: pavements stand this much above the road.</summary>
    public const float KERB_HEIGHT = 0.12f;

    /// <summary>Streets run at multiples of the spacing from -this to +this along each axis.</summary>
    public const int HALF_STREET_COUNT = 5;

    /// <summary>Width of the stone quay between the outermost roads and the wall along the canal.</summary>
    public const float QUAY_WIDTH = 2.5f;

    /// <summary>Width of the canal that rings the city, from the quay wall to the far bank.</summary>
    public const float CANAL_WIDTH = 16f;

    /// <summary>Seed of the layout's own random sequence; changing it makes a different city.</summary>
    public const int LAYOUT_SEED = 4;

    internal CityLayout()
    {
    }

    /// <summary>Distance from the centre to the outermost streets.</summary>
    public float Extent => HALF_STREET_COUNT * STREET_SPACING;

    /// <summary>
    /// Distance from the centre to the inner face of the quay wall along x and z: the city ends
    /// there, and no giant, person or minion goes past it.
    /// </summary>
    public float Edge => Extent + ROAD_HALF_WIDTH + QUAY_WIDTH;

    /// <summary>Where the player's giant starts: the middle of the central crossing.</summary>
    public Vector3 PlayerStart { get; internal set; }

    /// <summary>Colour of the sky behind the city.</summary>
    public Color SkyColor { get; } = new(0.56f, 0.79f, 0.96f);

    public List<StreetLine> Streets { get; } = [];

    /// <summary>Street crossings (centre points), in grid order.</summary>
    public List<Vector3> Crossings { get; } = [];

    public List<CityBlock> Blocks { get; } = [];

    public List<BuildingLot> Buildings { get; } = [];

    public List<TreeSpot> Trees { get; } = [];

    public List<CarSpot> Cars { get; } = [];

    /// <summary>
    /// Pavement walk points in their creation order, which is shuffled once with the layout's seed:
    /// queries that keep the first few points they meet then pick them from all around, not from one side.
    /// </summary>
    public List<WalkPoint> WalkPoints { get; } = [];

    /// <summary>Height of the ground at (x, z): the top of a pavement inside a block, the road elsewhere.</summary>
    public static float GroundHeight(float x, float z)
    {
        float half = STREET_SPACING / 2f;
        float reach = half - ROAD_HALF_WIDTH;
        float extent = HALF_STREET_COUNT * STREET_SPACING;
        if (MathF.Abs(x) > extent || MathF.Abs(z) > extent)
        {
            return 0f;
        }
        float bx = x - (MathF.Floor(x / STREET_SPACING) * STREET_SPACING + half);
        float bz = z - (MathF.Floor(z / STREET_SPACING) * STREET_SPACING + half);
        return MathF.Abs(bx) < reach && MathF.Abs(bz) < reach ? KERB_HEIGHT : 0f;
    }

    float IGroundHeight.HeightAt(float x, float z) => GroundHeight(x, z);

    /// <summary>The city, made from <see cref="LAYOUT_SEED"/>.</summary>
    public static CityLayout Create() => new CityLayoutBuilder(LAYOUT_SEED).Build();
}
