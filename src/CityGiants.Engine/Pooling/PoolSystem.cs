using CityGiants.Engine.Core;

namespace CityGiants.Engine.Pooling;

/// <summary>Runs the pools' delayed despawns, on scaled time, once per frame after the frame steps.</summary>
public sealed class PoolSystem : EngineSystem
{
    private const double Epsilon = 1e-6;

    // Room for a busy scene's worth of timed despawns (every effect and thrown minion at once), so
    // a burst of them mid-round grows no list.
    private readonly List<PendingDespawn> _pending = new(1024);

    // The soonest due time of all pending despawns (infinity when none): while the clock is short of
    // it, nothing is due and the frame passes the list by.
    private double _earliestDue = double.PositiveInfinity;

    // Made with the system rather than at the first despawn that comes due, mid-round.
    private readonly Predicate<PendingDespawn> _isDone = static p => p.Pool is null;

    /// <summary>Delayed despawns not yet due.</summary>
    public int PendingCount => _pending.Count;

    internal void Schedule(Pool pool, Pool.Copy copy, float delay)
    {
        double due = World.Clock.ElapsedTime + delay;
        _pending.Add(new PendingDespawn(pool, copy, copy.Uses, due));
        _earliestDue = Math.Min(_earliestDue, due);
    }

    protected internal override void FrameStep()
    {
        double now = World.Clock.ElapsedTime;
        if (_pending.Count == 0 || now < _earliestDue - Epsilon)
        {
            return;
        }
        // Despawn notices may schedule more; those wait for the next frame.
        int count = _pending.Count;
        bool due = false;
        for (int i = 0; i < count; i++)
        {
            PendingDespawn p = _pending[i];
            if (now >= p.Due - Epsilon)
            {
                // A copy handed out again since (recycled, or despawned and spawned) keeps its new use.
                if (p.Copy.Uses == p.Uses)
                {
                    p.Pool.DespawnNow(p.Copy);
                }
                _pending[i] = default;
                due = true;
            }
        }
        // Most frames nothing is due: then the list stays as it is.
        if (due)
        {
            _pending.RemoveAll(_isDone);
        }
        // Over what is left, those scheduled by the notices just sent included.
        double earliest = double.PositiveInfinity;
        for (int i = 0; i < _pending.Count; i++)
        {
            earliest = Math.Min(earliest, _pending[i].Due);
        }
        _earliestDue = earliest;
    }

    protected internal override void Shutdown()
    {
        _pending.Clear();
        _earliestDue = double.PositiveInfinity;
    }

    private readonly record struct PendingDespawn(Pool Pool, Pool.Copy Copy, int Uses, double Due);
}
