using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Pooling;

namespace CityGiants.Game.Crowd;

/// <summary>Short-lived follow targets at arbitrary positions, from clones prepared when the scene is made.</summary>
public sealed class MoveTargetPool : Behaviour
{
    private static MoveTargetPool? _instance;

    private Dictionary<GameObject, MoveTarget> _moveTarget = null!;

    /// <summary>The pool of target clones (template carrying a <see cref="MoveTarget"/>, capacity); scene setting.</summary>
    public Pool Pool { get; set; } = null!;

    /// <summary>The live pool, or null when the scene has none.</summary>
    public static MoveTargetPool? Get() => _instance;

    protected override void Awake()
    {
        if (Pool is null)
        {
            throw new InvalidOperationException($"[MoveTargetPool] {Name} was given no pool.");
        }
        int capacity = Pool.Capacity;
        _moveTarget = new Dictionary<GameObject, MoveTarget>(capacity);
        var clones = new GameObject[capacity];
        for (int i = 0; i < capacity; i++)
        {
            GameObject clone = Pool.Spawn()
                ?? throw new InvalidOperationException($"[MoveTargetPool] The pool of {Pool.Template.Name} gave no clone to prepare.");
            MoveTarget target = clone.GetComponent<MoveTarget>()
                ?? throw new InvalidOperationException($"[MoveTargetPool] {Pool.Template.Name} carries no MoveTarget.");
            target.Init();
            _moveTarget.Add(clone, target);
            clones[i] = clone;
        }
        // Put back only once all are made, so each spawn above made a fresh clone.
        for (int i = 0; i < capacity; i++)
        {
            Pool.Despawn(clones[i]);
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>A target placed at <paramref name="pos"/> that goes back to the pool after <paramref name="lifeTime"/> seconds.</summary>
    public MoveTarget GetMoveTarget(Vector3 pos, float lifeTime)
    {
        GameObject? clone = Pool.Spawn(pos);
        if (clone is null || !_moveTarget.TryGetValue(clone, out MoveTarget? target))
        {
            throw new KeyNotFoundException($"[MoveTargetPool] GetMoveTarget: the pool of {Pool.Template.Name} gave no prepared clone.");
        }
        Pool.Despawn(clone, lifeTime);
        return target;
    }
}
