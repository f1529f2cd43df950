using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Bench;

/// <summary>
/// What a move costs below the moved object, as in a round: 300 walkers with an unread figure of
/// eight parts under each, moved and read at the root every step, and 10 giants with 100 formation
/// slots each (a tenth of them followed, so read every step) and a part that is never read. One
/// call moves every walker and giant once and reads what the game reads.
/// </summary>
[MemoryDiagnoser]
public class TransformMoveBenchmark
{
    private const int WALKERS = 300;
    private const int GIANTS = 10;
    private const int SLOTS = 100;
    private const int FOLLOWED_EVERY = 10;

    private readonly List<Transform> _walkers = [];
    private readonly List<Transform> _giants = [];
    private readonly List<Transform> _followed = [];
    private HeadlessHost _host = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        for (int i = 0; i < WALKERS; i++)
        {
            Transform walker = new GameObject("walker").Transform;
            walker.Position = new Vector3(i % 20 * 3f, 0f, i / 20 * 3f);
            Transform body = Part("Body", walker);
            Transform hips = Part("Hips", body);
            Transform torso = Part("Torso", hips);
            Part("Head", torso);
            Part("LeftArm", torso);
            Part("RightArm", torso);
            Part("LeftLeg", hips);
            Part("RightLeg", hips);
            _walkers.Add(walker);
        }
        for (int g = 0; g < GIANTS; g++)
        {
            Transform giant = new GameObject("giant").Transform;
            giant.Position = new Vector3(g * 30f, 0f, -40f);
            Part("Form", giant);
            for (int s = 0; s < SLOTS; s++)
            {
                Transform slot = Part("Slot", giant);
                slot.LocalPosition = new Vector3(s % 10 - 5f, 0f, -s / 10 - 2f);
                if (s % FOLLOWED_EVERY == 0)
                {
                    _followed.Add(slot);
                }
            }
            _giants.Add(giant);
        }
    }

    [Benchmark]
    public Vector3 MoveAndRead()
    {
        _time += 0.02f;
        Vector3 sum = Vector3.Zero;
        Quaternion heading = VectorMath.Euler(0f, _time * 20f, 0f);
        for (int g = 0; g < _giants.Count; g++)
        {
            Transform giant = _giants[g];
            giant.SetPositionAndRotation(giant.Position + new Vector3(0.1f, 0f, 0f), heading);
        }
        for (int i = 0; i < _followed.Count; i++)
        {
            sum += _followed[i].Position;
        }
        for (int i = 0; i < _walkers.Count; i++)
        {
            Transform walker = _walkers[i];
            // Read as the colliders of people read it, then moved as the walker step moves it.
            sum += walker.Position;
            walker.SetPositionAndRotation(walker.LocalPosition + new Vector3(0f, 0f, 0.05f), heading);
        }
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static Transform Part(string name, Transform parent)
    {
        Transform part = new GameObject(name).Transform;
        part.SetParent(parent, false);
        return part;
    }
}
