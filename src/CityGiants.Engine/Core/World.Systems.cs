using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

// The world's systems: made on first use, kept in order, stepped phase by phase.
public sealed partial class World
{
    private readonly List<EngineSystem> _systems = [];
    private EngineSystem[] _systemOrder = [];

    // By phase (SystemPhase order), the systems that step in it, in system order.
    private EngineSystem[][] _phaseOrder = [[], [], [], []];
    private EngineSystem?[] _systemsBySlot = [];

    /// <summary>The world's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        int slot = SystemSlotOf<T>.Index;
        EngineSystem?[] bySlot = _systemsBySlot;
        if ((uint)slot < (uint)bySlot.Length && bySlot[slot] is { } known)
        {
            return (T)known;
        }
        return MakeSystem<T>(slot);
    }

    /// <summary>True once the world has made its system of type <typeparamref name="T"/>.</summary>
    internal bool HasSystem<T>() where T : EngineSystem, new()
    {
        int slot = SystemSlotOf<T>.Index;
        return (uint)slot < (uint)_systemsBySlot.Length && _systemsBySlot[slot] is not null;
    }

    private T MakeSystem<T>(int slot) where T : EngineSystem, new()
    {
        var system = new T { World = this };
        if (slot >= _systemsBySlot.Length)
        {
            Array.Resize(ref _systemsBySlot, Math.Max(slot + 1, _systemsBySlot.Length * 2));
        }
        _systemsBySlot[slot] = system;
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        _systems.Insert(at, system);
        _systemOrder = _systems.ToArray();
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

    /// <summary>The system of type <typeparamref name="T"/> when one was made, else null.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        int slot = SystemSlotOf<T>.Index;
        EngineSystem?[] bySlot = _systemsBySlot;
        return (uint)slot < (uint)bySlot.Length ? (T?)bySlot[slot] : null;
    }

    // Phases step a snapshot, so a system made during a phase joins at the next one; a system that
    // throws is logged and the frame goes on, like a behaviour that throws. A system whose step for
    // the phase is the empty default is not called.
    private void StepSystems(SystemPhase phase)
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
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"[{phase}] {system.GetType().Name} threw: {e}");
            }
        }
    }

    internal void NotifySceneUnloaded()
    {
        EngineSystem[] systems = _systemOrder;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].SceneUnloaded();
        }
    }

    private enum SystemPhase
    {
        Begin,
        Fixed,
        Frame,
        Late,
    }
}
