using CityGiants.Engine.Core;

namespace CityGiants.Engine.Pooling;

/// <summary>Runs the pools' delayed despawns, on scaled time, once per frame after the frame steps.</summary>
public sealed class PoolSystem : EngineSystem
{
    private const double Epsilon = 1e-6;

    // Room for a busy scene's worth of timed despawns (every effect and thrown minion at once), so
    // a burst of them mid-round grows no list.
    private readonly List<PendingDespawn> _pending = new(1024);

    /// <summary>Delayed despawns not yet due.</summary>
    public int PendingCount => _pending.Count;

    internal void Schedule(Pool pool, Pool.Copy copy, float delay) =>
        _pending.Add(new PendingDespawn(pool, copy, copy.Uses, World.Clock.ElapsedTime + delay));

    protected internal override void FrameStep()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        double now = World.Clock.ElapsedTime;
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
            _pending.RemoveAll(static p => p.Pool is null);
        }
    }

    protected internal override void Shutdown() => _pending.Clear();

    private readonly record struct PendingDespawn(Pool Pool, Pool.Copy Copy, int Uses, double Due);
}
