using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Cuts a large flat mesh (the city's street markings, its pavements) into square cells of the
/// ground plane, each triangle in the cell of its centre, so the renderer can skip the cells the
/// camera does not see instead of sending the whole city's triangles every frame.
/// </summary>
internal static class MeshChunker
{
    /// <summary>Side of a cell (world units): two blocks of the city.</summary>
    public const float CELL = 96f;

    /// <summary>Meshes with fewer triangles than this, or no wider than two cells, stay whole.</summary>
    public const int MIN_TRIANGLES = 1000;

    /// <summary>True when a mesh of this size is worth cutting up.</summary>
    public static bool ShouldSplit(in Bounds bounds, int triangles) =>
        triangles >= MIN_TRIANGLES && MathF.Max(bounds.Size.X, bounds.Size.Z) > 2f * CELL;

    /// <summary>
    /// The triangles <paramref name="indices"/> of the mesh, grouped by cell: each piece holds only
    /// the vertices its triangles use, renumbered.
    /// </summary>
    public static List<MeshData> Split(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, float cell = CELL)
    {
        // A dictionary never removed from enumerates in insertion order: pieces come in the order met.
        var cells = new Dictionary<(int X, int Z), List<int>>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 centre = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            (int, int) key = ((int)MathF.Floor(centre.X / cell), (int)MathF.Floor(centre.Z / cell));
            if (!cells.TryGetValue(key, out List<int>? triangles))
            {
                triangles = [];
                cells[key] = triangles;
            }
            triangles.Add(t);
        }
        var pieces = new List<MeshData>(cells.Count);
        foreach (((int x, int z), List<int> triangles) in cells)
        {
            var remap = new Dictionary<int, int>();
            var piecePositions = new List<Vector3>();
            var pieceNormals = new List<Vector3>();
            var pieceIndices = new int[triangles.Count * 3];
            for (int i = 0; i < triangles.Count; i++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int source = indices[triangles[i] + k];
                    if (!remap.TryGetValue(source, out int local))
                    {
                        local = piecePositions.Count;
                        remap[source] = local;
                        piecePositions.Add(positions[source]);
                        pieceNormals.Add(normals[source]);
                    }
                    pieceIndices[3 * i + k] = local;
                }
            }
            pieces.Add(new MeshData($"{name} ({x},{z})", piecePositions.ToArray(), pieceNormals.ToArray(), pieceIndices));
        }
        return pieces;
    }

    /// <summary>The box around a piece's vertices.</summary>
    public static Bounds BoundsOf(ReadOnlySpan<Vector3> positions)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
