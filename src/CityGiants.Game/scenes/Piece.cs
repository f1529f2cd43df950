using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Game.Scenes;

/// <summary>Makes the small drawn pieces the city is built from: one mesh renderer on its own object.</summary>
internal static class Piece
{
    private static readonly MaterialPropertyBlock TintBlock = new();

    /// <summary>A piece under <paramref name="parent"/> at a local position and scale, optionally turned and tinted.</summary>
    public static MeshRenderer Add(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 localScale, Material material,
        Color? tint = null, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        if (localRotation is { } rotation)
        {
            go.Transform.LocalRotation = rotation;
        }
        return Dress(go, mesh, material, tint);
    }

    /// <summary>Puts a mesh renderer on an existing object.</summary>
    public static MeshRenderer Dress(GameObject go, Mesh mesh, Material material, Color? tint = null)
    {
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        if (tint is { } color)
        {
            // The renderer copies the block, so one block serves every piece a city is made of.
            TintBlock.Clear();
            TintBlock.SetColor(ShaderProperty.BaseColor, color);
            renderer.SetPropertyBlock(TintBlock);
        }
        return renderer;
    }

    public static Quaternion Yaw(float degrees) => VectorMath.Euler(0f, degrees, 0f);
}
