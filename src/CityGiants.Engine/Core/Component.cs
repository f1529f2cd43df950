namespace CityGiants.Engine.Core;

/// <summary>
/// A piece of a scene object. Lifecycle, as the engine runs it:
/// <list type="number">
/// <item><c>Awake</c> — once, when the component first finds its object active in the hierarchy
/// (inside "create a copy" for an active copy, after the whole copy is built).</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c> — each time a <see cref="Behaviour"/> starts or stops running
/// (object activated or deactivated, behaviour enabled or disabled).</item>
/// <item><c>Start</c> — once, before the behaviour's first fixed step or frame step.</item>
/// <item><c>FixedUpdate</c> — every fixed step (0.02 s of scaled time), then the physics step and its notices.</item>
/// <item><c>Update</c>, then routines, tweens, <c>LateUpdate</c> — every frame.</item>
/// <item><c>OnDestroy</c> — at the end of the frame in which the object or component was destroyed,
/// only for components whose <c>Awake</c> ran.</item>
/// </list>
/// Inactive objects and disabled behaviours get no steps.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The scene object this component is part of.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The pose of this component's object.</summary>
    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>True once the component was removed or its object destroyed (at the end of that frame).</summary>
    public bool IsDestroyed => _destroyed || _gameObject is null || _gameObject.IsDestroyed;

    internal bool Awakened { get; set; }

    internal bool QueuedForDestroy { get; set; }

    internal bool PendingInBatch { get; set; }

    /// <summary>The pool notice calls of this component's type, kept on first notice.</summary>
    internal Pooling.PoolNoticeCalls? PoolNoticeCalls { get; set; }

    private bool _destroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void MarkDestroyed()
    {
        if (_destroyed)
        {
            return;
        }
        _destroyed = true;
        OnEngineGone();
    }

    /// <summary>
    /// Engine-side hook run once, as the component is marked destroyed, whether it ever woke or not
    /// (a pooled copy never shown goes with its scene too).
    /// </summary>
    private protected virtual void OnEngineGone()
    {
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Creation step: runs once, when the object is first active.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs at the end of the frame in which this component or its object was destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Engine-side creation hook for engine components; runs before <see cref="Awake"/>.</summary>
    private protected virtual void OnEngineAwake()
    {
    }

    /// <summary>Engine-side destruction hook for engine components; runs after <see cref="OnDestroy"/>.</summary>
    private protected virtual void OnEngineDestroy()
    {
    }

    internal void RunAwake()
    {
        Awakened = true;
        OnEngineAwake();
        Awake();
    }

    internal void RunDestroy()
    {
        OnDestroy();
        OnEngineDestroy();
    }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
