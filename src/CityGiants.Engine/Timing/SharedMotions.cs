using System.Collections;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Timing;

/// <summary>
/// Runs the motions of many objects on one routine, so a motion makes no routine of its own. A
/// motion takes its first step when it starts and the next after each fixed step's physics, in the
/// order the motions began, exactly as a routine per motion would; it ends when it is over, or when
/// its owner is switched off, destroyed or stops it.
/// </summary>
public sealed class SharedMotions<TMotion> : Behaviour
    where TMotion : struct, IFixedStepMotion
{
    private readonly List<Entry> _motions = new(64);

    /// <summary>Motions under way.</summary>
    public int Count => _motions.Count;

    /// <summary>Starts <paramref name="motion"/> for <paramref name="owner"/> with its first step now.</summary>
    public void Start(Behaviour owner, TMotion motion)
    {
        if (motion.Step())
        {
            _motions.Add(new Entry(owner, motion));
        }
    }

    /// <summary>Ends the motions of <paramref name="owner"/>, as stopping its routines would.</summary>
    public void Stop(Behaviour owner)
    {
        for (int i = 0; i < _motions.Count; i++)
        {
            if (_motions[i].Owner == owner)
            {
                _motions[i] = default;
            }
        }
    }

    protected override void Awake() => StartCoroutine(Steps());

    private IEnumerator Steps()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            // Motions begun during this pass wait for the next step, like routines started now.
            int count = _motions.Count;
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                Entry entry = _motions[i];
                if (entry.Owner is not { } owner || owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                TMotion motion = entry.Motion;
                if (!motion.Step())
                {
                    continue;
                }
                _motions[kept++] = entry with { Motion = motion };
            }
            for (int i = count; i < _motions.Count; i++)
            {
                _motions[kept++] = _motions[i];
            }
            _motions.RemoveRange(kept, _motions.Count - kept);
        }
    }

    private readonly record struct Entry(Behaviour? Owner, TMotion Motion);
}
