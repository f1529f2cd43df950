using System.Numerics;

namespace CityGiants.Engine.Core;

/// <summary>
/// A template ("prefab"): a builder that makes a fresh, configured object hierarchy. Creating a
/// copy runs the builder, then the creation steps of the copy's components, once the whole copy
/// exists and only if the copy is active.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Creates a copy at the builder's own pose.</summary>
    public GameObject Create() => Create(null, null, null);

    /// <summary>Creates a copy at <paramref name="position"/> with no rotation.</summary>
    public GameObject Create(Vector3 position) => Create(position, Quaternion.Identity, null);

    /// <summary>Creates a copy with the given pose (world pose; null keeps the builder's) under an optional parent.</summary>
    public GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        World world = World.Current;
        using (world.BeginBuild())
        {
            GameObject copy = _build();
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, false);
            }
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
            return copy;
        }
    }

    /// <summary>Creates a copy and returns its component of type <typeparamref name="T"/>.</summary>
    public T Create<T>(Vector3 position) where T : class =>
        Create(position).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}.");

    public override string ToString() => Name;
}
