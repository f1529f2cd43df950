using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Core;

/// <summary>
/// Which of a world's behaviours run, and their steps: the fixed, frame and late step lists, and
/// the behaviours waiting for their start step. A behaviour runs while it is awake, enabled, not
/// destroyed and active in the hierarchy; it joins the lists of the steps it overrides when it
/// starts running (its enable step follows) and leaves them when it stops (its disable step follows).
/// </summary>
internal sealed class StepScheduler(World world)
{
    private readonly StepList _fixed = new();
    private readonly StepList _update = new();
    private readonly StepList _late = new();
    private readonly List<Behaviour> _pendingStart = [];

    /// <summary>Behaviours that will get their start step before their first fixed step or frame.</summary>
    public int PendingStartCount => _pendingStart.Count;

    /// <summary>Starts or stops a behaviour's steps to match its enabled flag and its object's state.</summary>
    public void Refresh(Behaviour b)
    {
        bool shouldRun = b.Awakened && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (shouldRun == b.Running)
        {
            return;
        }
        b.Running = shouldRun;
        if (shouldRun)
        {
            Join(b);
            try
            {
                b.RunEnable();
            }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"[OnEnable] {b} threw: {e}");
            }
        }
        else
        {
            _fixed.Leave(b.FixedPlace);
            _update.Leave(b.UpdatePlace);
            _late.Leave(b.LatePlace);
            b.FixedPlace = b.UpdatePlace = b.LatePlace = -1;
            try
            {
                b.RunDisable();
            }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"[OnDisable] {b} threw: {e}");
            }
        }
    }

    private void Join(Behaviour b)
    {
        BehaviourSteps steps = b.OverriddenSteps;
        if (steps.Fixed)
        {
            b.FixedPlace = b.IsFixedUpdateAsleep ? _fixed.Reserve() : _fixed.Add(b);
        }
        if (steps.Frame)
        {
            b.UpdatePlace = _update.Add(b);
        }
        if (steps.Late)
        {
            b.LatePlace = _late.Add(b);
        }
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStart.Add(b);
        }
    }

    /// <summary>An asleep behaviour leaves the fixed-step list and keeps its place; waking puts it back there.</summary>
    public void SleepChanged(Behaviour b)
    {
        if (b.FixedPlace < 0)
        {
            return;
        }
        if (b.IsFixedUpdateAsleep)
        {
            _fixed.Remove(b.FixedPlace);
        }
        else
        {
            _fixed.Insert(b, b.FixedPlace);
        }
    }

    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            if (b.Started || !b.Running)
            {
                continue;
            }
            b.Started = true;
            try
            {
                b.RunStart();
            }
            catch (Exception e) when (!world.RethrowExceptions)
            {
                Log.Error($"[Start] {b} threw: {e}");
            }
        }
        // Started ones leave, and so do ones that stopped running before they started (a pooled copy
        // put back at once, a destroyed object): enabling them again lists them again.
        _pendingStart.RemoveAll(static b =>
        {
            bool leaves = b.Started || !b.Running;
            if (leaves)
            {
                b.PendingStart = false;
            }
            return leaves;
        });
    }

    public void RunFixed() => Run(_fixed, StepKind.Fixed);

    public void RunFrame() => Run(_update, StepKind.Frame);

    public void RunLate() => Run(_late, StepKind.Late);

    /// <summary>Closes the holes the frame left in the step lists.</summary>
    public void Compact()
    {
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
    }

    // One guarded loop rather than a guarded call per behaviour: a city steps hundreds of
    // behaviours a fixed step. A throw is logged and the loop goes on with the next behaviour.
    // Behaviours listed during the pass wait for the next one; an asleep one woken during the pass
    // is stepped in it when its place is still ahead.
    private void Run(StepList list, StepKind kind)
    {
        long end = list.BeginPass();
        Behaviour? current = null;
        try
        {
            while (true)
            {
                try
                {
                    for (; list.TryCurrent(end, out Behaviour? b); list.Next())
                    {
                        if (b is null || !b.Started)
                        {
                            continue;
                        }
                        current = b;
                        switch (kind)
                        {
                            case StepKind.Fixed:
                                b.RunFixedUpdate();
                                break;
                            case StepKind.Frame:
                                b.RunUpdate();
                                break;
                            default:
                                b.RunLateUpdate();
                                break;
                        }
                    }
                    return;
                }
                catch (Exception e) when (!world.RethrowExceptions)
                {
                    Log.Error($"[{kind}] {current} threw: {e}");
                    list.Next();
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private enum StepKind
    {
        Fixed,
        Frame,
        Late,
    }
}
