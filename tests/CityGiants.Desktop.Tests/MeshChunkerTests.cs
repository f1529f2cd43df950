/*
 * Checks how MeshChunker cuts a mesh into pieces on a grid of square cells, which meshes it cuts,
 * and the box it gives a piece. Quads builds most of the inputs as a strip along x, so the
 * expected cells can be worked out by hand. Pieces are compared by the positions of their corners,
 * since each piece numbers its vertices afresh.
 */
using System.Numerics;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Tests;

public class MeshChunkerTests
{
    // A row of small flat quads along x, one every `step` units, from x = start.
    private static (Vector3[] Positions, Vector3[] Normals, int[] Indices) Quads(float start, float step, int count)
    {
        // Each quad has four vertices of its own, so quad q starts at vertex 4q: quad 1 uses 4, 5,
        // 6 and 4, 6, 7. With a step above 1 the quads do not touch and no position occurs twice.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int q = 0; q < count; q++)
        {
            float x = start + q * step;
            int first = positions.Count;
            positions.AddRange([new(x, 0f, 0f), new(x + 1f, 0f, 0f), new(x + 1f, 0f, 1f), new(x, 0f, 1f)]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return (positions.ToArray(), normals, indices.ToArray());
    }

    [Fact]
    public void Every_triangle_lands_in_exactly_one_piece_with_its_corners_and_normals_unchanged()
    {
        (Vector3[] positions, Vector3[] normals, int[] indices) = Quads(-250f, 10f, 50);
        // One normal is made different, the second corner of quad 1, so that a piece which mixed
        // up its normals would be noticed.
        normals[5] = Vector3.UnitX;
        List<MeshData> pieces = MeshChunker.Split("Paint", positions, normals, indices, cell: 96f);

        var expected = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            expected.Add((positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]));
        }
        var found = new List<(Vector3, Vector3, Vector3)>();
        foreach (MeshData piece in pieces)
        {
            Assert.Equal(piece.Positions.Length, piece.Normals.Length);
            for (int t = 0; t < piece.Indices.Length; t += 3)
            {
                found.Add((piece.Positions[piece.Indices[t]], piece.Positions[piece.Indices[t + 1]], piece.Positions[piece.Indices[t + 2]]));
            }
            for (int i = 0; i < piece.Positions.Length; i++)
            {
                // The source vertex is found by position alone, which works only because no two
                // vertices here share one.
                int source = Array.IndexOf(positions, piece.Positions[i]);
                Assert.Equal(normals[source], piece.Normals[i]);
            }
        }
        // Both lists are sorted because the order of pieces is not part of the rule; a lost or
        // doubled triangle still fails.
        Assert.Equal(expected.OrderBy(Key), found.OrderBy(Key));
        // 500 units of quads on 96-unit cells: -288..-192 up to 192..288, six cells.
        Assert.Equal(6, pieces.Count);
    }

    [Fact]
    public void A_piece_keeps_only_the_vertices_its_triangles_use()
    {
        (Vector3[] positions, Vector3[] normals, int[] indices) = Quads(0f, 100f, 3);
        // The quads start at 0, 100 and 200, so they fall in the cells from 0, 96 and 192, one in
        // each. Every piece's indices must therefore start again from 0.
        List<MeshData> pieces = MeshChunker.Split("Paint", positions, normals, indices, cell: 96f);
        Assert.Equal(3, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(4, p.Positions.Length));
        Assert.All(pieces, p => Assert.Equal([0, 1, 2, 0, 2, 3], p.Indices));
    }

    // A triangle belongs to the cell of its centre, so a piece may reach past its cell by up to a
    // triangle's size; the culling box must cover that, not just the cell.
    [Fact]
    public void A_piece_box_covers_triangles_that_reach_past_the_cell()
    {
        // The centre lies at x = (90 + 120 + 90) / 3 = 100, in the cell from 96 to 192, yet the
        // triangle starts at 90.
        Vector3[] positions = [new(90f, 0f, 0f), new(120f, 0f, 0f), new(90f, 0f, 30f)];
        List<MeshData> pieces = MeshChunker.Split("Paint", positions, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2], cell: 96f);
        Bounds box = MeshChunker.BoundsOf(pieces.Single().Positions);
        Assert.Equal(new Vector3(90f, 0f, 0f), box.Min);
        Assert.Equal(new Vector3(120f, 0f, 30f), box.Max);
    }

    [Theory]
    [InlineData(500f, 7480, true)]
    [InlineData(500f, 999, false)]
    [InlineData(150f, 7480, false)]
    public void Only_large_meshes_with_many_triangles_are_cut(float width, int triangles, bool split)
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(width, 0.1f, 20f));
        Assert.Equal(split, MeshChunker.ShouldSplit(bounds, triangles));
    }

    /// <summary>
    /// Vector3 has no ordering of its own, so the corners' text serves as the sort key.
    /// </summary>
    private static string Key((Vector3 A, Vector3 B, Vector3 C) t) => $"{t.A}{t.B}{t.C}";
}
