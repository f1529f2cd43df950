using System.Collections;
using CityGiants.Engine.Physics;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Core;

/// <summary>
/// A component with an enabled flag and per-step hooks. Override only the steps you need: the
/// engine looks once per type at which steps are overridden and never calls the others.
/// See <see cref="Component"/> for the order in which the steps run.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _fixedUpdateAsleep;
    // Looked up when the behaviour is made (while its scene loads, for a pooled copy), not when it
    // first runs: the first lookup of a type reflects over it, and a form or effect first shown
    // mid-round would make garbage in that step.
    private readonly BehaviourSteps _steps;

    protected Behaviour() => _steps = BehaviourSteps.Of(GetType());

    internal bool Running { get; set; }
    internal bool Started { get; set; }

    /// <summary>Listed for its start step (never twice).</summary>
    internal bool PendingStart { get; set; }

    // Places in the world's step lists while running (-1: not listed); an asleep behaviour keeps its
    // fixed-step place without being listed.
    internal long FixedPlace { get; set; } = -1;
    internal long UpdatePlace { get; set; } = -1;
    internal long LatePlace { get; set; } = -1;

    /// <summary>Which steps this behaviour's type overrides.</summary>
    internal BehaviourSteps OverriddenSteps => _steps;

    /// <summary>A disabled behaviour gets no steps; enabling it runs <c>OnEnable</c>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsDestroyed)
            {
                GameObject.World.RefreshRunning(this);
            }
        }
    }

    /// <summary>
    /// While true, <c>FixedUpdate</c> is not called: for a behaviour that has nothing to do for long
    /// stretches (a standing building waiting to be knocked down). The behaviour keeps its place in
    /// the fixed-step order, so waking it changes nothing but the calls it skipped: it is stepped in
    /// the same order, and within the same step, as if it had been called all along and returned at once.
    /// </summary>
    protected bool FixedUpdateAsleep
    {
        get => _fixedUpdateAsleep;
        set
        {
            if (_fixedUpdateAsleep == value)
            {
                return;
            }
            _fixedUpdateAsleep = value;
            if (!IsDestroyed)
            {
                GameObject.World.OnFixedSleepChanged(this);
            }
        }
    }

    internal bool IsFixedUpdateAsleep => _fixedUpdateAsleep;

    /// <summary>Routines started on this behaviour and not finished, kept by the world's routine scheduler.</summary>
    internal int RoutineCount { get; set; }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>A collider entered a trigger of this object (once per entry).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A collider of this object first touched another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    private protected virtual void OnEngineEnable()
    {
    }

    private protected virtual void OnEngineDisable()
    {
    }

    internal void RunEnable()
    {
        OnEngineEnable();
        OnEnable();
    }

    internal void RunDisable()
    {
        OnDisable();
        OnEngineDisable();
    }

    internal void RunStart() => Start();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    /// <summary>Starts a routine on this behaviour; it runs until its first wait at once.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    /// <summary>Stops one routine started on this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            World.Current.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Routines.Invoke(this, methodName, delay);

    /// <summary>Cancels pending delayed calls of <paramref name="methodName"/> (all of them when null).</summary>
    public void CancelInvoke(string? methodName = null) => World.Current.Routines.CancelInvoke(this, methodName);

    /// <summary>True while a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => World.Current.Routines.IsInvoking(this, methodName);
}
