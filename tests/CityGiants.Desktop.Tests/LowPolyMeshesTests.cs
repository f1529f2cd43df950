using System.Numerics;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Desktop.Tests;

public class LowPolyMeshesTests
{
    public static TheoryData<string> StandInNames()
    {
        var names = new TheoryData<string>();
        foreach ((Mesh _, MeshData far, MeshData tiny) in LowPolyMeshes.StandIns())
        {
            names.Add(far.Name);
            names.Add(tiny.Name);
        }
        return names;
    }

    // A stand-in of another size would make a tree or a figure jump as it crosses the switch distance.
    [Theory]
    [MemberData(nameof(StandInNames))]
    public void Stand_in_fills_the_box_of_the_shape_it_replaces_with_at_most_half_its_triangles(string name)
    {
        (Mesh shape, MeshData data) = Find(name);
        Bounds box = shape.Bounds;
        Bounds made = MeshChunker.BoundsOf(data.Positions);
        Vector3 min = made.Min, max = made.Max;
        Assert.Equal(box.Min.Y, min.Y, 3);
        Assert.Equal(box.Max.Y, max.Y, 3);
        // Coarse rings cut the corners of the round outline, but never stick out of it.
        Assert.InRange(max.X - min.X, box.Size.X * 0.85f, box.Size.X + 1e-3f);
        Assert.InRange(max.Z - min.Z, box.Size.Z * 0.85f, box.Size.Z + 1e-3f);
        Assert.True(data.Indices.Length / 3 <= shape.TriangleCount / 2, $"{name} has {data.Indices.Length / 3} triangles, {shape.Name} {shape.TriangleCount}");
    }

    // The lit shader shades by the normals alone; a stand-in with a hole or an inward normal shows a dark gap.
    [Theory]
    [MemberData(nameof(StandInNames))]
    public void Stand_in_is_closed_and_its_normals_point_outward(string name)
    {
        MeshData data = Find(name).Data;
        Assert.Equal(data.Positions.Length, data.Normals.Length);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < data.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                Vector3 a = Round(data.Positions[data.Indices[t + k]]);
                Vector3 b = Round(data.Positions[data.Indices[t + (k + 1) % 3]]);
                (Vector3, Vector3) edge = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        Assert.All(edges, e => Assert.True(e.Value == 2, $"edge {e.Key} is shared by {e.Value} triangles"));
        for (int i = 0; i < data.Normals.Length; i++)
        {
            Assert.Equal(1f, data.Normals[i].Length(), 3);
            // Every shape is centred on the origin and convex, so outward is away from it.
            Assert.True(Vector3.Dot(data.Normals[i], data.Positions[i]) > 0.1f, $"normal {data.Normals[i]} at {data.Positions[i]} points inward");
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static (Mesh Shape, MeshData Data) Find(string name)
    {
        foreach ((Mesh shape, MeshData far, MeshData tiny) in LowPolyMeshes.StandIns())
        {
            if (far.Name == name)
            {
                return (shape, far);
            }
            if (tiny.Name == name)
            {
                return (shape, tiny);
            }
        }
        throw new ArgumentException(name);
    }
}
