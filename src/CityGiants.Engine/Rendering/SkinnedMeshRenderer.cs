using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// One renderer made of several parts, each a shared mesh that follows a bone (a body part's
/// pose) with a fixed placement: a low-poly figure whose colour and overrides are set once for the
/// whole body. Part meshes use the material slot given when the part was added.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Number of parts.</summary>
    public int PartCount => Instances.Count;

    /// <summary>
    /// Adds a part: <paramref name="mesh"/> placed by <paramref name="offset"/> relative to
    /// <paramref name="bone"/> (null for the renderer's own object), drawn with slot <paramref name="slot"/>.
    /// </summary>
    public RenderInstance AddPart(Mesh mesh, Transform? bone, Matrix4x4 offset, int slot = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        return AddInstance(mesh, bone, offset, slot);
    }

    /// <summary>Removes every part.</summary>
    public void ClearParts() => ClearInstances(0);
}
