using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Game.Crowd;
using CityGiants.Game.Scenes;

namespace CityGiants.Bench;

/// <summary>
/// The walker step over a crowd mixed as in a round: people with their catchable bodies walking after
/// targets that keep moving, minions following the slots of giants on the move, a third of the slots
/// released back to the pool and a few walkers with no target. Each call moves the targets and
/// giants a little, then steps every walker once.
/// </summary>
[MemoryDiagnoser]
public class CrowdCityBenchmark
{
    private const int PEOPLE = 140;
    private const int MINIONS = 100;
    private const int RELEASED = 150;
    private const int GIANTS = 10;
    private const int SLOTS = 10;

    private readonly List<Transform> _giants = [];
    private readonly List<Transform> _peopleTargets = [];
    private readonly List<Vector3> _peopleHomes = [];
    private HeadlessHost _host = null!;
    private ToTargetMinionManager _mover = null!;
    private float _time;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3);
        _mover = new GameObject("mover").AddComponent<ToTargetMinionManager>();
        var random = new Random(3);
        for (int g = 0; g < GIANTS; g++)
        {
            var giant = new GameObject("giant");
            giant.Transform.Position = new Vector3(g * 30f - 150f, 0f, 20f);
            _giants.Add(giant.Transform);
        }
        for (int i = 0; i < PEOPLE; i++)
        {
            var start = new Vector3(random.Next(-150, 150), 0f, random.Next(-150, 150));
            ToTargetController person = WalkerFigures.Person.Create(start).GetComponent<ToTargetController>()!;
            person.SetData(new MinionData(3f, false, 0f, false));
            // One person in five stands on a target that stays put, settling.
            MoveTarget target = Target(i % 5 == 0 ? start : start + new Vector3(random.Next(-20, 20), 0f, random.Next(-20, 20)));
            _peopleTargets.Add(target.Transform);
            _peopleHomes.Add(start);
            person.SetTargetPoint(target, 0f);
        }
        for (int i = 0; i < MINIONS; i++)
        {
            Transform giant = _giants[i % GIANTS];
            ToTargetController minion = Minion(giant.Position + new Vector3(random.Next(-8, 8), 0f, random.Next(-8, 8)));
            var slot = new GameObject("slot");
            slot.Transform.SetParent(giant, false);
            float angle = i / GIANTS * MathF.Tau / SLOTS;
            slot.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 3f, 0f, -MathF.Cos(angle) * 3f - 1f);
            MoveTarget target = slot.AddComponent<MoveTarget>();
            target.Init();
            minion.SetTargetPoint(target, 6f);
        }
        for (int i = 0; i < RELEASED; i++)
        {
            Minion(new Vector3(i, 0f, -200f)).Release();
        }
        while (_mover.Count < ToTargetMinionManager.ALLOCATE_COUNT)
        {
            Minion(new Vector3(_mover.Count, 0f, -210f));
        }
    }

    [Benchmark]
    public void MixedCrowdStep()
    {
        _time += 0.02f;
        for (int g = 0; g < _giants.Count; g++)
        {
            Transform giant = _giants[g];
            float heading = _time * 0.7f + g;
            giant.SetPositionAndRotation(giant.Position + new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 0.1f, VectorMath.Euler(0f, heading * VectorMath.Rad2Deg, 0f));
        }
        // Every step one people target in seven jumps to another spot about its person's home, so
        // people keep turning onto new headings; the targets of standing people stay put.
        _step++;
        for (int i = _step % 7; i < _peopleTargets.Count; i += 7)
        {
            if (i % 5 == 0)
            {
                continue;
            }
            float phase = (_step / 7 + i) * 2.1f;
            _peopleTargets[i].Position = _peopleHomes[i] + new Vector3(MathF.Sin(phase), 0f, MathF.Cos(phase)) * 10f;
        }
        _mover.UpdateControllers(0.02f, 0, _mover.Count);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static ToTargetController Minion(Vector3 position)
    {
        ToTargetController w = WalkerFigures.Minion.Create(position).GetComponent<ToTargetController>()!;
        w.SetData(new MinionData(3f, false, 0f, false));
        return w;
    }

    private static MoveTarget Target(Vector3 position)
    {
        var go = new GameObject("target");
        go.Transform.Position = position;
        MoveTarget target = go.AddComponent<MoveTarget>();
        target.Init();
        return target;
    }
}
