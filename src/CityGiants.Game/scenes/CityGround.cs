using System.Numerics;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>
/// The city's fixed ground as a few merged meshes: every street marking in one, every block's
/// pavement and lot in another (one sub-mesh per material), the quay round the city in a third. Hundreds of small pieces that never
/// move cost one draw each this way instead of one instance each. A layout's meshes are made
/// once and handed to every load of its city, so a reload neither builds them again nor leaves
/// the last ones' copies behind in whatever keeps meshes by identity (render batches, the GPU).
/// </summary>
internal static class CityGround
{
    private static CityLayout? _builtFor;
    private static Mesh? _markings;
    private static Mesh? _blocks;
    private static Mesh? _quay;

    /// <summary>Height of the marking paint above the road.</summary>
    private const float PAINT = 0.012f;

    /// <summary>Sub-meshes of <see cref="Blocks"/>.</summary>
    public const int PAVEMENT = 0;
    public const int PLAZA = 1;
    public const int PARK = 2;

    /// <summary>Dashed centre lines between crossings and zebra crossings on every arm of every crossing.</summary>
    public static Mesh Markings(CityLayout layout)
    {
        Keep(layout);
        return _markings ??= BuildMarkings(layout);
    }

    /// <summary>Each block's raised pavement square, and on it its lot: paved plaza or park lawn.</summary>
    public static Mesh Blocks(CityLayout layout)
    {
        Keep(layout);
        return _blocks ??= BuildBlocks(layout);
    }

    // Another layout's meshes are let go.
    private static void Keep(CityLayout layout)
    {
        if (!ReferenceEquals(_builtFor, layout))
        {
            _builtFor = layout;
            _markings = null;
            _blocks = null;
            _quay = null;
        }
    }

    private static Mesh BuildMarkings(CityLayout layout)
    {
        var b = new MeshBuilder();
        float s = CityLayout.STREET_SPACING;
        float r = CityLayout.ROAD_HALF_WIDTH;
        foreach (StreetLine street in layout.Streets)
        {
            Vector3 dir = street.AlongX ? Vector3.UnitX : Vector3.UnitZ;
            Vector3 side = street.AlongX ? Vector3.UnitZ : Vector3.UnitX;
            float length = Vector3.Distance(street.Start, street.End);
            for (float at = s / 2f; at < length; at += s)
            {
                // Five 3-unit dashes with 3-unit gaps, centred between two crossings.
                Vector3 mid = street.Start + dir * at;
                for (int d = -2; d <= 2; d++)
                {
                    Stripe(b, mid + dir * (d * 6f), dir * 1.5f, side * 0.125f);
                }
            }
        }
        float extent = layout.Extent + 1f;
        foreach (Vector3 crossing in layout.Crossings)
        {
            for (int arm = 0; arm < 4; arm++)
            {
                Vector3 along = CityLayoutBuilder.SideNormal(arm);
                Vector3 at = crossing + along * (r + 1.6f);
                if (MathF.Abs(at.X) > extent || MathF.Abs(at.Z) > extent)
                {
                    continue;
                }
                var across = new Vector3(along.Z, 0f, along.X);
                for (float t = -r + 1.1f; t <= r - 1.1f; t += 1.4f)
                {
                    Stripe(b, at + across * t, along * 1.3f, across * 0.38f);
                }
            }
        }
        return b.Build("Street markings");
    }

    private static Mesh BuildBlocks(CityLayout layout)
    {
        var b = new MeshBuilder();
        float kerb = CityLayout.KERB_HEIGHT;
        float lot = CityLayoutBuilder.LOT_EDGE;
        foreach (CityBlock block in layout.Blocks)
        {
            Matrix4x4 slab = Matrix4x4.CreateScale(block.Side, kerb, block.Side) * Matrix4x4.CreateTranslation(block.Center + new Vector3(0f, kerb / 2f, 0f));
            b.AddMesh(Meshes.Box, slab, PAVEMENT);
            Vector3 c = block.Center + new Vector3(0f, kerb + 0.02f, 0f);
            b.AddFlatQuad(c + new Vector3(-lot, 0f, -lot), c + new Vector3(-lot, 0f, lot), c + new Vector3(lot, 0f, lot), c + new Vector3(lot, 0f, -lot),
                Vector3.UnitY, block.IsPark ? PARK : PLAZA);
        }
        return b.Build("City blocks");
    }

    /// <summary>Sub-meshes of <see cref="Quay"/>.</summary>
    public const int QUAY_STONE = 0;
    public const int QUAY_CAP = 1;
    public const int QUAY_PAVING = 2;

    /// <summary>Thickness of the quay wall along the canal.</summary>
    public const float WALL_THICKNESS = 0.8f;

    /// <summary>Height of the quay wall above the road.</summary>
    public const float WALL_HEIGHT = 0.95f;

    /// <summary>How deep the quay wall reaches below the road, into the canal.</summary>
    public const float WALL_FOOT = 1.2f;

    /// <summary>Distance between two pillars of the quay wall.</summary>
    private const float PILLAR_SPACING = 12f;

    /// <summary>
    /// The city's rim: a paved quay beyond the outermost roads and a stone wall with a cap and
    /// pillars along the canal, reaching down into the water.
    /// </summary>
    public static Mesh Quay(CityLayout layout)
    {
        Keep(layout);
        return _quay ??= BuildQuay(layout);
    }

    private static Mesh BuildQuay(CityLayout layout)
    {
        var b = new MeshBuilder();
        float roadEdge = layout.Extent + CityLayout.ROAD_HALF_WIDTH;
        float inner = layout.Edge;
        float outer = inner + WALL_THICKNESS;
        float mid = (inner + outer) / 2f;
        for (int side = 0; side < 4; side++)
        {
            Vector3 outward = CityLayoutBuilder.SideNormal(side);
            var along = new Vector3(outward.Z, 0f, outward.X);
            // Each side runs from corner to corner over the wall's full thickness, so the corners close.
            Box(b, outward * ((roadEdge + inner) / 2f), along, outward, outer, (inner - roadEdge) / 2f, 0f, 0.015f, QUAY_PAVING);
            Box(b, outward * (roadEdge + 0.15f), along, outward, inner, 0.15f, 0f, CityLayout.KERB_HEIGHT, QUAY_STONE);
            Box(b, outward * mid, along, outward, outer, WALL_THICKNESS / 2f, -WALL_FOOT, WALL_HEIGHT, QUAY_STONE);
            Box(b, outward * mid, along, outward, outer + 0.1f, WALL_THICKNESS / 2f + 0.1f, WALL_HEIGHT, WALL_HEIGHT + 0.14f, QUAY_CAP);
            for (float at = -inner; at <= inner + 0.01f; at += PILLAR_SPACING)
            {
                Vector3 c = outward * mid + along * at;
                Box(b, c, along, outward, 0.6f, 0.6f, 0f, WALL_HEIGHT + 0.5f, QUAY_STONE);
                Box(b, c, along, outward, 0.72f, 0.72f, WALL_HEIGHT + 0.5f, WALL_HEIGHT + 0.66f, QUAY_CAP);
            }
        }
        return b.Build("Quay");
    }

    // A box centred on the ground point c, reaching halfAlong either way along `along`, halfAcross
    // either way along `across`, from height y0 to y1.
    private static void Box(MeshBuilder b, Vector3 c, Vector3 along, Vector3 across, float halfAlong, float halfAcross, float y0, float y1, int subMesh)
    {
        Vector3 x = along * halfAlong * 2f;
        Vector3 z = across * halfAcross * 2f;
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            0f, y1 - y0, 0f, 0f,
            z.X, z.Y, z.Z, 0f,
            c.X, (y0 + y1) / 2f, c.Z, 1f);
        b.AddMesh(Meshes.Box, m, subMesh);
    }

    private static void Stripe(MeshBuilder b, Vector3 center, Vector3 halfLength, Vector3 halfWidth)
    {
        Vector3 c = center + new Vector3(0f, PAINT, 0f);
        b.AddFlatQuad(c - halfLength - halfWidth, c - halfLength + halfWidth, c + halfLength + halfWidth, c + halfLength - halfWidth, Vector3.UnitY);
    }
}
