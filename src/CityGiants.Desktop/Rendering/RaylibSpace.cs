using System.Numerics;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (y up, +z forward) becomes Raylib's
/// right-handed one: z is mirrored. Meshes are uploaded mirrored (<see cref="Vertex"/>), poses
/// are conjugated by the mirror (<see cref="Instance"/>), so handedness and winding stay right.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>A world point or direction in Raylib's space.</summary>
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A mesh vertex or normal in Raylib's space.</summary>
    public static Vector3 Vertex(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The instance transform Raylib expects (its column-major layout, hence the transpose) for a
    /// pose, with <paramref name="tint"/> stored in the spare bottom row and <paramref name="packedAlpha"/> as its alpha.
    /// </summary>
    public static Matrix4x4 Instance(in Matrix4x4 localToWorld, Color tint, float packedAlpha)
    {
        // Mirror × M × Mirror flips the sign of every entry with exactly one z index; written out,
        // transposed, because it runs for every piece drawn.
        ref readonly Matrix4x4 w = ref localToWorld;
        return new Matrix4x4(
            w.M11, w.M21, -w.M31, w.M41,
            w.M12, w.M22, -w.M32, w.M42,
            -w.M13, -w.M23, w.M33, -w.M43,
            tint.R, tint.G, tint.B, packedAlpha);
    }

    /// <summary>Pose matrix (row-vector convention) of scale, then rotation, then position.</summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion rotation, Vector3 scale) =>
        RenderInstance.Compose(position, rotation, scale);

    /// <summary>Alpha value carrying a surface pattern and an opacity (see <see cref="ShaderSources"/>).</summary>
    public static float PackAlpha(SurfacePattern pattern, float opacity) =>
        (int)pattern + Math.Clamp(opacity, 0f, 1f) * 0.999f;
}
