using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Game.City;

/// <summary>
/// Debris sets of every building kind, made when the scene starts and kept hidden until needed.
/// A released set is reassembled and queued again; sets live as long as the scene.
/// </summary>
public sealed class DestructedBuildingPool : Behaviour
{
    private static DestructedBuildingPool? _instance;

    // Scene data: copies made of each template at scene start, and one template per kind.
    internal int _initialCount;
    internal readonly List<(BuildingType Type, Template Template)> _templates = [];

    private readonly Dictionary<BuildingType, Queue<DestructedBuilding>> _pool = [];

    public static DestructedBuildingPool? Get() => _instance;

    /// <summary>Idle sets of a kind.</summary>
    public int QueuedCount(BuildingType type) => _pool.TryGetValue(type, out var q) ? q.Count : 0;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        foreach (BuildingType type in Enum.GetValues<BuildingType>())
        {
            _pool[type] = new Queue<DestructedBuilding>();
        }
        foreach ((BuildingType type, Template template) in _templates)
        {
            for (int i = 0; i < _initialCount; i++)
            {
                DestructedBuilding? set = MakeCopy(template);
                if (set is not null)
                {
                    _pool[type].Enqueue(set);
                }
            }
        }
    }

    /// <summary>A hidden set of <paramref name="buildingType"/>: a queued one, else a new copy; null when the kind has no template.</summary>
    public DestructedBuilding? Get(BuildingType buildingType)
    {
        if (_pool.TryGetValue(buildingType, out Queue<DestructedBuilding>? queue) && queue.Count > 0)
        {
            return queue.Dequeue();
        }
        Template? template = GetTemplate(buildingType);
        return template is null ? null : MakeCopy(template);
    }

    /// <summary>Reassembles the set and queues it again under its own kind.</summary>
    public void Release(DestructedBuilding destructedBuilding)
    {
        destructedBuilding.RestoreBuilding();
        if (!_pool.TryGetValue(destructedBuilding.BuildingType, out Queue<DestructedBuilding>? queue))
        {
            queue = new Queue<DestructedBuilding>();
            _pool[destructedBuilding.BuildingType] = queue;
        }
        queue.Enqueue(destructedBuilding);
    }

    private Template? GetTemplate(BuildingType buildingType)
    {
        foreach ((BuildingType type, Template template) in _templates)
        {
            if (type == buildingType)
            {
                return template;
            }
        }
        return null;
    }

    private static DestructedBuilding? MakeCopy(Template template)
    {
        GameObject copy = template.Create();
        copy.SetActive(false);
        DestructedBuilding? set = copy.GetComponent<DestructedBuilding>();
        if (set is null)
        {
            Log.Error($"[DestructedBuildingPool] Template {template.Name} has no debris set.");
        }
        return set;
    }
}
