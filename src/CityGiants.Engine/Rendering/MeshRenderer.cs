using System.Numerics;

namespace CityGiants.Engine.Rendering;

/// <summary>
/// Draws one shared mesh at its object's pose; sub-mesh <c>s</c> uses material slot <c>s</c>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private readonly RenderInstance _instance;

    public MeshRenderer() => _instance = AddInstance(null, null, Matrix4x4.Identity, 0);

    /// <summary>The shared mesh drawn (null draws nothing).</summary>
    public Mesh? Mesh
    {
        get => _instance.Mesh;
        set => ChangeMesh(_instance, value);
    }

    /// <summary>The mesh's local bounds (empty at the origin when there is no mesh).</summary>
    public Maths.Bounds LocalBounds => _instance.Mesh?.Bounds ?? default;

    /// <summary>Mesh to world (see <see cref="RenderInstance.WorldMatrix"/>).</summary>
    public Matrix4x4 WorldMatrix => _instance.WorldMatrix;
}
