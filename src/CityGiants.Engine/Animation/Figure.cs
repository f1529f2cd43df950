using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Animation;

/// <summary>A figure made by <see cref="FigureBuilder"/>: its renderer and its body-part poses.</summary>
public sealed class Figure
{
    private readonly Transform[] _parts;

    internal Figure(Transform root, SkinnedMeshRenderer renderer, Transform[] parts)
    {
        Root = root;
        Renderer = renderer;
        _parts = parts;
    }

    /// <summary>The object the body was built under.</summary>
    public Transform Root { get; }

    /// <summary>The one renderer drawing every part (slot 0 body, 1 limbs, 2 head).</summary>
    public SkinnedMeshRenderer Renderer { get; }

    /// <summary>The pivot of a body part (add accessories under it with <see cref="SkinnedMeshRenderer.AddPart"/>).</summary>
    public Transform this[BodyPart part] => _parts[(int)part];

    /// <summary>
    /// Adds an accessory (horns, a helmet, shoulder pads, a backpack) that moves with a body part:
    /// <paramref name="mesh"/> scaled by <paramref name="size"/>, turned by <paramref name="rotation"/>
    /// and placed at <paramref name="offset"/> from the part's joint, drawn with material slot <paramref name="slot"/>.
    /// </summary>
    public RenderInstance AddAccessory(BodyPart part, Mesh mesh, Vector3 offset, Vector3 size, Quaternion? rotation = null, int slot = 0)
    {
        Matrix4x4 place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(offset);
        return Renderer.AddPart(mesh, _parts[(int)part], place, slot);
    }
}
