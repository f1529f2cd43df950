/*
 * Checks the conversion from the game's space to the mirrored one that is drawn, and the packing
 * of pattern and opacity into one number. Both tests redo by hand what the drawing side does with
 * the values and compare the outcome with the input.
 */
using System.Numerics;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Tests;

public class RaylibSpaceTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4f, 0.5f, 7f)]
    public void Instance_transform_maps_a_mirrored_vertex_to_the_mirrored_world_point(float x, float y, float z)
    {
        var local = new Vector3(x, y, z);
        Quaternion turn = VectorMath.Euler(10f, 35f, -20f);
        Matrix4x4 pose = RaylibSpace.Pose(new Vector3(5f, 1f, -8f), turn, new Vector3(2f, 3f, 0.5f));
        Vector3 world = Vector3.Transform(local, pose);

        Matrix4x4 m = RaylibSpace.Instance(pose, new Color(0.2f, 0.4f, 0.6f), 1.5f);
        // Raylib multiplies column vectors: row r of the struct dotted with (v, 1), after its spare row is cleared.
        Vector3 v = RaylibSpace.Vertex(local);
        var drawn = new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14,
            m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24,
            m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34);
        // Mirroring the posed point must equal posing the mirrored vertex; the tolerance absorbs
        // float rounding.
        Assert.True(Vector3.Distance(RaylibSpace.Point(world), drawn) < 1e-4f, $"{drawn} instead of {RaylibSpace.Point(world)}");
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1.5f), new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(1, 0.35f)]
    [InlineData(4, 1f)]
    [InlineData(3, 2f)]
    public void Packed_alpha_decodes_as_the_shader_reads_it(int pattern, float opacity)
    {
        float code = RaylibSpace.PackAlpha((SurfacePattern)pattern, opacity);
        // The whole part is the pattern, the fraction the opacity scaled by 0.999 so that full
        // opacity never reaches the next pattern. Pattern 3 with opacity 2 is clamped to 1, giving
        // about 3.999, which decodes to 3 and 1.
        float decodedPattern = MathF.Floor(code + 0.0005f);
        float decodedOpacity = Math.Clamp((code - decodedPattern) / 0.999f, 0f, 1f);
        Assert.Equal(pattern, decodedPattern);
        Assert.Equal(Math.Clamp(opacity, 0f, 1f), decodedOpacity, 3);
    }
}
