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
}
