using CityGiants.Engine.Core;

namespace CityGiants.Game.Crowd;

/// <summary>What a walker follows: the pose of this marker's object, read every fixed step by the batch mover.</summary>
public sealed class MoveTarget : Behaviour
{
    private Transform? _transform;
    private bool _isDestroyed;

    /// <summary>Caches the object's pose; every owner calls it before handing the target to a walker.</summary>
    public void Init() => _transform = Transform;

    /// <summary>Gives the pose to head for; false (and no pose) once the target's object is destroyed.</summary>
    public bool GetTransform(out Transform? pose)
    {
        if (_isDestroyed || IsDestroyed)
        {
            pose = null;
            return false;
        }
        pose = _transform ??= Transform;
        return true;
    }

    protected override void OnDestroy() => _isDestroyed = true;
}
