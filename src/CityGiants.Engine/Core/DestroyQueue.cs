namespace CityGiants.Engine.Core;

/// <summary>
/// Objects and components a world destroys at the end of the frame, first in, first out. A
/// destruction may queue more (they go to the back) or come back in (a scene loaded from a destroy
/// step), so one pass takes entries until both queues are read to the end, and only then empties them.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private int _objectHead;
    private int _componentHead;

    public void Add(GameObject go)
    {
        if (!go.QueuedForDestroy)
        {
            go.QueuedForDestroy = true;
            _objects.Add(go);
        }
    }

    public void Add(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("Destroy the object, not its transform.");
        }
        if (!c.QueuedForDestroy)
        {
            c.QueuedForDestroy = true;
            _components.Add(c);
        }
    }

    /// <summary>The next entry to destroy, objects before components; false (and the queues emptied) once both are read.</summary>
    public bool TryTake(out GameObject? go, out Component? c)
    {
        go = null;
        c = null;
        if (_objectHead < _objects.Count)
        {
            go = _objects[_objectHead];
            _objects[_objectHead++] = null!;
            return true;
        }
        if (_componentHead < _components.Count)
        {
            c = _components[_componentHead];
            _components[_componentHead++] = null!;
            return true;
        }
        _objects.Clear();
        _components.Clear();
        _objectHead = 0;
        _componentHead = 0;
        return false;
    }
}
