using System.Collections.Concurrent;
using System.Reflection;

namespace CityGiants.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a collision layer, an active flag, a pose with parent and
/// children, and components. Created objects belong to the world that is current.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageMethods = new();

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _isDestroyed;
    private int _layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        World = World.Current;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        World.Register(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Collision layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public World World { get; }

    /// <summary>The scene the object belongs to; <see cref="Scenes.SceneManager.PersistentScene"/> once kept across loads.</summary>
    public int Scene { get; internal set; }

    /// <summary>False while the object is part of a scene still loading in the background.</summary>
    public bool IsLive { get; internal set; } = true;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True at the end of the frame in which it was destroyed, and ever after.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            if (value && !_isDestroyed)
            {
                DestroyedSoFar++;
            }
            _isDestroyed = value;
        }
    }

    /// <summary>
    /// Objects destroyed so far in this process, in any world: code that keeps objects of its own
    /// (a pool) looks for destroyed ones only when this has moved since it last looked.
    /// </summary>
    internal static long DestroyedSoFar { get; private set; }

    internal bool QueuedForDestroy { get; set; }

    internal int Index { get; set; } = -1;

    internal List<Component> Components => _components;

    /// <summary>True for a real, not yet destroyed object.</summary>
    public static bool Alive(GameObject? go) => go is not null && !go.IsDestroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object and its children; runs enable and disable steps.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        World.OnActiveChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Adds a component; its creation step runs now when the object is active and no copy is being built.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].QueuedForDestroy)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on every component that has one.</summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component component = _components[i];
            MethodInfo? method = MessageMethods.GetOrAdd((component.GetType(), methodName), static key =>
                MethodLookup.Find(key.Item1, key.Item2));
            method?.Invoke(component, null);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is not null && !go.IsDestroyed)
        {
            go.World.QueueDestroy(go);
        }
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is not null && !component.IsDestroyed)
        {
            component.GameObject.World.QueueDestroy(component);
        }
    }

    /// <summary>Keeps the object (it must be a root) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.World.Scenes.KeepAcrossLoads(go);

    /// <summary>First live component of type <typeparamref name="T"/> in the world.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>All live components of type <typeparamref name="T"/> in the world, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>First active live object with that name.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public override string ToString() => Name;
}
