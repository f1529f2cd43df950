using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

/// <summary>
/// A world's systems: one of each type, made on first use, found by the type's slot, kept in
/// ascending <see cref="EngineSystem.Order"/> and stepped phase by phase.
/// </summary>
internal sealed class SystemSet(World world)
{
    private readonly List<EngineSystem> _systems = [];
    private EngineSystem[] _order = [];

    // By phase (SystemPhase order), the systems that step in it, in system order.
    private EngineSystem[][] _phaseOrder = [[], [], [], []];
    private EngineSystem?[] _bySlot = [];

    public T Get<T>() where T : EngineSystem, new()
    {
        int slot = SystemSlotOf<T>.Index;
        EngineSystem?[] bySlot = _bySlot;
        if ((uint)slot < (uint)bySlot.Length && bySlot[slot] is { } known)
        {
            return (T)known;
        }
        return Make<T>(slot);
    }

    public T? Find<T>() where T : EngineSystem
    {
        int slot = SystemSlotOf<T>.Index;
        EngineSystem?[] bySlot = _bySlot;
        return (uint)slot < (uint)bySlot.Length ? (T?)bySlot[slot] : null;
    }

    public bool Has<T>() where T : EngineSystem, new()
    {
        int slot = SystemSlotOf<T>.Index;
        return (uint)slot < (uint)_bySlot.Length && _bySlot[slot] is not null;
    }

    private T Make<T>(int slot) where T : EngineSystem, new()
    {
        var system = new T { World = world };
        if (slot >= _bySlot.Length)
        {
            Array.Resize(ref _bySlot, Math.Max(slot + 1, _bySlot.Length * 2));
        }
        _bySlot[slot] = system;
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        _systems.Insert(at, system);
        _order = _systems.ToArray();
        var phases = new List<EngineSystem>[] { [], [], [], [] };
        foreach (EngineSystem s in _systems)
        {
            SystemSteps steps = SystemSteps.Of(s.GetType());
            if (steps.Begin)
            {
                phases[(int)SystemPhase.Begin].Add(s);
            }
            if (steps.Fixed)
            {
                phases[(int)SystemPhase.Fixed].Add(s);
            }
            if (steps.Frame)
            {
                phases[(int)SystemPhase.Frame].Add(s);
            }
            if (steps.Late)
            {
                phases[(int)SystemPhase.Late].Add(s);
            }
        }
        _phaseOrder = [phases[0].ToArray(), phases[1].ToArray(), phases[2].ToArray(), phases[3].ToArray()];
        return system;
    }

    // Phases step a snapshot, so a system made during a phase joins at the next one; a system that
    // throws is logged and the frame goes on, like a behaviour that throws. A system whose step for
    // the phase is the empty default is not called.
    public void Step(SystemPhase phase)
    {
        EngineSystem[] systems = _phaseOrder[(int)phase];
        for (int i = 0; i < systems.Length; i++)
        {
            EngineSystem system = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.Begin:
                        system.BeginFrame();
                        break;
                    case SystemPhase.Fixed:
                        system.FixedStep();
                        break;
                    case SystemPhase.Frame:
                        system.FrameStep();
                        break;
                    case SystemPhase.Late:
                        system.LateFrameStep();
                        break;
                }
            }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"[{phase}] {system.GetType().Name} threw: {e}");
            }
        }
    }

    public void NotifySceneUnloaded()
    {
        EngineSystem[] systems = _order;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].SceneUnloaded();
        }
    }

    public void Shutdown()
    {
        foreach (EngineSystem system in _systems)
        {
            system.Shutdown();
        }
    }
}
