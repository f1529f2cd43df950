using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Game.Giants;

/// <summary>
/// The registry of everything a giant can eat, keyed by scene object, for the life of the process.
/// Entities register and unregister themselves. Its order is the map's enumeration order: insertion
/// order, with slots freed by removals reused last-freed first (what <see cref="Dictionary{TKey,TValue}"/>
/// does); the searches follow that order.
/// </summary>
public sealed class EatableManager
{
    private static EatableManager? _instance;

    private readonly Dictionary<GameObject, IEatableEntity> _entsList = [];

    /// <summary>The single manager; the first call makes it with an empty registry.</summary>
    public static EatableManager Get() => _instance ??= new EatableManager();

    /// <summary>Drops the registry, so a new session starts from an empty map with no freed slots left over.</summary>
    internal static void StartFresh() => _instance = null;

    internal EatableManager()
    {
    }

    /// <summary>Number of registered entities.</summary>
    public int Count => _entsList.Count;

    /// <summary>The entity registered under <paramref name="go"/>, or null.</summary>
    public IEatableEntity? GetEntity(GameObject go) => _entsList.GetValueOrDefault(go);

    /// <summary>
    /// The first entity in registry order whose object lies within <paramref name="radius"/> of
    /// <paramref name="point"/> (bound included), or (null, NONE). Registry order wins over nearness.
    /// </summary>
    public (Transform? Transform, IEatableEntity.EATABLE_TYPE Type) FindInRadius(Vector3 point, float radius)
    {
        foreach (KeyValuePair<GameObject, IEatableEntity> entry in _entsList)
        {
            Transform t = entry.Key.Transform;
            if (Vector3.Distance(point, t.Position) <= radius)
            {
                return (t, entry.Value.GetEatableType());
            }
        }
        return (null, IEatableEntity.EATABLE_TYPE.NONE);
    }

    /// <summary>A new list of the registered giants, in registry order.</summary>
    public List<IEatableEntity> GetGiants()
    {
        var giants = new List<IEatableEntity>(_entsList.Count);
        foreach (IEatableEntity entity in _entsList.Values)
        {
            if (entity.GetEatableType() == IEatableEntity.EATABLE_TYPE.GIANT)
            {
                giants.Add(entity);
            }
        }
        return giants;
    }

    /// <summary>
    /// Registers <paramref name="ent"/> under <paramref name="go"/>. An object that is already
    /// registered keeps its first entry; another entity registering under it is logged and ignored.
    /// </summary>
    public void OnSpawn(GameObject go, IEatableEntity ent)
    {
        if (_entsList.TryAdd(go, ent))
        {
            return;
        }
        // The same entity again is routine (people register when made and again when the pool hands
        // them out) and says nothing; another entity under a registered object is a scene fault.
        if (!ReferenceEquals(_entsList[go], ent))
        {
            Log.Warning($"[EatableManager.OnSpawn]: {go.Name} is already registered; keeping its first entry.");
        }
    }

    /// <summary>Removes the entry of <paramref name="go"/>; an absent entry is ignored.</summary>
    public void OnDespawn(GameObject go) => _entsList.Remove(go);
}
