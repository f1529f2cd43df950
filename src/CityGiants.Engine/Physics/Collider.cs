using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Its layer is its object's layer; a disabled collider or an
/// inactive object takes no part in physics.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports entries instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }
}
