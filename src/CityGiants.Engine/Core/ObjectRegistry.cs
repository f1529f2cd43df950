namespace CityGiants.Engine.Core;

/// <summary>
/// A world's objects not yet destroyed, in creation order: what lookups by type or name, the
/// list of roots and a scene switch walk. A destroyed object leaves a hole; holes close at the end
/// of a frame once they are half the list.
/// </summary>
internal sealed class ObjectRegistry
{
    // Below this many entries the holes are left: a small scene's list is cheap to walk as it is.
    private const int CompactFrom = 64;

    private readonly List<GameObject?> _objects = [];
    private int _live;

    /// <summary>Objects listed now, holes left out.</summary>
    public int LiveCount => _live;

    /// <summary>Every object in creation order (holes are null).</summary>
    public IReadOnlyList<GameObject?> All => _objects;

    public void Add(GameObject go)
    {
        go.Index = _objects.Count;
        _objects.Add(go);
        _live++;
    }

    /// <summary>Takes a destroyed object out, leaving a hole; no-op when it is not listed here.</summary>
    public void Remove(GameObject go)
    {
        if (go.Index >= 0 && go.Index < _objects.Count && _objects[go.Index] == go)
        {
            _objects[go.Index] = null;
            _live--;
        }
    }

    /// <summary>Closes the holes when they are more than half the list.</summary>
    public void CompactWhenSparse()
    {
        if (_objects.Count <= CompactFrom || _live >= _objects.Count / 2)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _objects.Count; read++)
        {
            GameObject? go = _objects[read];
            if (go is null)
            {
                continue;
            }
            go.Index = write;
            _objects[write++] = go;
        }
        _objects.RemoveRange(write, _objects.Count - write);
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (GameObject? go in _objects)
        {
            if (!Findable(go, includeInactive))
            {
                continue;
            }
            T? found = go!.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (GameObject? go in _objects)
        {
            if (Findable(go, includeInactive))
            {
                go!.GetComponents(results);
            }
        }
        return results;
    }

    public GameObject? Find(string name)
    {
        foreach (GameObject? go in _objects)
        {
            if (Findable(go, includeInactive: false) && go!.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>Live root objects (no parent) in creation order.</summary>
    public void GetRoots(List<GameObject> results)
    {
        foreach (GameObject? go in _objects)
        {
            if (go is not null && go.IsLive && go.Transform.Parent is null)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>Root objects of a scene still being built (not live yet), in creation order.</summary>
    public void GetStagedRoots(List<GameObject> results)
    {
        foreach (GameObject? go in _objects)
        {
            if (go is not null && !go.IsLive && go.Transform.Parent is null)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>Every object of a scene built in the background goes live at once, when the scene switches.</summary>
    public void MakeStagedLive()
    {
        foreach (GameObject? go in _objects)
        {
            if (go is not null)
            {
                go.IsLive = true;
            }
        }
    }

    // Lookups see neither a scene still loading nor an object on its way out.
    private static bool Findable(GameObject? go, bool includeInactive) =>
        go is not null && go.IsLive && !go.QueuedForDestroy && (includeInactive || go.ActiveInHierarchy);
}
