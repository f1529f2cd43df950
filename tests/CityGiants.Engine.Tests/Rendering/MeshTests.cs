/*
 * Checks the shared primitive meshes, the MeshBuilder, the mirrored copy and the refusal of bad
 * data. Facing is tested in two ways: triangle by triangle against the vertex normals, and for
 * whole closed meshes through SignedVolume, where inward faces lower the sum. No engine host is
 * needed, as the tests work directly on vertex and index data.
 */
using System.Numerics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Each size is the full extent of the bounds: the capsule is twice as tall as it is wide, and
    /// the quad lies flat with no height.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(1, 1, 1) },
        { PrimitiveShape.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveShape.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveShape.Cylinder, new Vector3(1, 1, 1) },
        { PrimitiveShape.OctagonalPrism, new Vector3(1, 1, 1) },
        { PrimitiveShape.Cone, new Vector3(1, 1, 1) },
        { PrimitiveShape.Wedge, new Vector3(1, 1, 1) },
        { PrimitiveShape.Quad, new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_is_closed_form_geometry_with_outward_unit_normals_and_tight_bounds(PrimitiveShape shape, Vector3 size)
    {
        Mesh mesh = Meshes.Get(shape);

        // A second request must return the same instance, so callers share one mesh per shape.
        Assert.Same(mesh, Meshes.Get(shape));
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.True(VectorMath.Approximately(Vector3.Zero, mesh.Bounds.Center) || Vector3.Distance(mesh.Bounds.Center, Vector3.Zero) < 1e-4f, $"centre {mesh.Bounds.Center}");
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"size {mesh.Bounds.Size}");
        foreach (Vector3 n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // The cross product is twice the triangle's area in length and points to the side
            // given by the winding. Near zero means a collapsed triangle.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {t / 3}");
            // The sum of the corner normals stands for the outward side, which also works on
            // curved shapes where the three differ.
            Vector3 normals = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 24, 12)]
    [InlineData(PrimitiveShape.Quad, 4, 2)]
    [InlineData(PrimitiveShape.Wedge, 18, 8)]
    [InlineData(PrimitiveShape.OctagonalPrism, 50, 32)]
    public void Flat_shapes_have_their_expected_counts(PrimitiveShape shape, int vertices, int triangles)
    {
        // Corners are not shared between flat faces, as each face needs its own normals. The box
        // has 6 faces of 4 vertices, and the wedge has 2 triangles and 3 quads, giving 6 + 12 =
        // 18.
        Mesh mesh = Meshes.Get(shape);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Fact]
    public void Closed_shapes_enclose_volume_on_the_outward_side()
    {
        // The signed volume of a closed mesh is positive when every face points out (box: 1, sphere: < π/6).
        Assert.Equal(1f, SignedVolume(Meshes.Box), 4);
        // The flat triangles cut inside the true sphere of radius 0.5, so the volume stays below
        // the exact value.
        Assert.InRange(SignedVolume(Meshes.Sphere), 0.45f, MathF.PI / 6f);
        Assert.Equal(0.5f, SignedVolume(Meshes.Wedge), 4);
    }

    [Fact]
    public void Builder_combines_placed_meshes_into_sub_meshes_and_keeps_mirrored_faces_outside()
    {
        var builder = new MeshBuilder();
        builder.AddMesh(Meshes.Box, Matrix4x4.CreateTranslation(0, 0.5f, 0));
        // Scaling x by -1 mirrors the box and would turn its faces inward. Unless the builder
        // swaps the winding back, the two volumes cancel to 0 instead of adding up to 2.
        builder.AddMesh(Meshes.Box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 2f, 0), subMesh: 1);
        Mesh combined = builder.Build("Stack");

        Assert.Equal(2, combined.SubMeshCount);
        // Each box has 12 triangles, so 36 indices, and the second range starts where the first
        // ends.
        Assert.Equal(new SubMesh(0, 36), combined.GetSubMesh(0));
        Assert.Equal(new SubMesh(36, 36), combined.GetSubMesh(1));
        // The boxes span y from 0 to 1 and from 1.5 to 2.5, so the middle of the whole is 1.25.
        Assert.Equal(new Vector3(0, 1.25f, 0), combined.Bounds.Center);
        Assert.Equal(2f, SignedVolume(combined), 4);
    }

    [Fact]
    public void Right_handed_copy_negates_z_and_swaps_winding()
    {
        Mesh quad = Meshes.Quad;
        var positions = new float[quad.VertexCount * 3];
        var normals = new float[quad.VertexCount * 3];
        var uvs = new float[quad.VertexCount * 2];
        var indices = new ushort[quad.Indices.Length];
        quad.CopyMirroredZ(positions, normals, uvs, indices);

        // Positions are packed three floats per vertex, so index 5 is the z of vertex 1.
        Assert.Equal(-quad.Vertices[1].Z, positions[5]);
        Assert.Equal(quad.Indices[0], indices[0]);
        // Negating z mirrors the shape, so the last two corners of the triangle trade places to
        // keep it facing the same side.
        Assert.Equal(quad.Indices[1], indices[2]);
        Assert.Equal(quad.Indices[2], indices[1]);
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_the_mesh_name()
    {
        // The arrays agree in length; the fault is index 3, as three vertices allow only 0 to 2.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Broken", [Vector3.Zero, Vector3.One, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 3]));
        Assert.Contains("Broken", e.Message);
    }

    /// <summary>
    /// Adds up the signed volumes of the tetrahedra between the origin and each triangle. The
    /// result is a true volume only for a closed mesh, and it turns negative when the faces point
    /// inward.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        float volume = 0f;
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            volume += Vector3.Dot(v[idx[t]], Vector3.Cross(v[idx[t + 1]], v[idx[t + 2]])) / 6f;
        }
        return volume;
    }
}
