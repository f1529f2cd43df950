using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// Triggers (a crowd, catch spheres) are kept by their position and a reach that holds however
// they turn, and their shapes are worked out only when something comes near. These walk seeded
// crowds of turned, offset, scaled and huge triggers, some carried by parents, some switching to
// solid and back or onto a body, past moving bodies (one with a catch sphere ahead of it), and
// compare every notice and query with what testing every pair's exact shapes gives.
public sealed class TriggerGridTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Crowd
    {
        public readonly List<Collider> People = [];
        public readonly List<Transform> Parents = [];
        // Each probe's colliders (one on the body's object, maybe a catch sphere on a child) and the recorder on the body's object.
        public readonly List<(Collider[] Colliders, ContactRecorder Recorder)> Probes = [];
    }

    // One probe among the crowd, one grazing the tops of the tall ones and one their feet from below.
    private static readonly float[] ProbeHeights = [0.5f, 3.2f, -1.6f];

    private static Crowd Build(int seed)
    {
        var rng = new Random(seed);
        var crowd = new Crowd();
        for (int i = 0; i < 3; i++)
        {
            var parent = new GameObject("group");
            parent.Transform.Position = new Vector3(rng.Next(-8, 8), 0f, rng.Next(-8, 8));
            parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, 0.3f * i, 0f);
            parent.Transform.LocalScale = new Vector3(1f + 0.4f * i, 1f, 1f - 0.2f * i);
            crowd.Parents.Add(parent.Transform);
        }
        for (int i = 0; i < 90; i++)
        {
            var go = new GameObject("person");
            if (i % 4 == 0)
            {
                go.Transform.SetParent(crowd.Parents[i % 3], worldPositionStays: false);
            }
            go.Transform.Position = new Vector3((float)rng.NextDouble() * 24f - 12f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 24f - 12f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() - 0.5f, 0f);
            var offset = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f);
            Collider c;
            switch (i % 3)
            {
                case 0:
                    SphereCollider sphere = go.AddComponent<SphereCollider>();
                    sphere.Center = offset;
                    sphere.Radius = 0.3f + (float)rng.NextDouble() * 0.5f;
                    c = sphere;
                    break;
                case 1:
                    CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Center = offset;
                    capsule.Direction = rng.Next(3);
                    capsule.Radius = 0.2f + (float)rng.NextDouble() * 0.4f;
                    capsule.Height = 0.5f + (float)rng.NextDouble() * 2.5f;
                    c = capsule;
                    break;
                default:
                    BoxCollider box = go.AddComponent<BoxCollider>();
                    box.Center = offset;
                    // Now and then one wider than the column grid takes: it is indexed like a solid collider.
                    box.Size = i == 5 ? new Vector3(150f, 1f, 120f) : new Vector3(0.4f + (float)rng.NextDouble(), 1f, 0.3f + (float)rng.NextDouble() * 2f);
                    c = box;
                    break;
            }
            c.IsTrigger = true;
            crowd.People.Add(c);
        }
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("probe");
            go.Transform.Position = new Vector3(-10f + 10f * i, ProbeHeights[i], -10f);
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            Collider[] colliders;
            if (i == 1)
            {
                // A giant-like probe: a body capsule and, ahead of it on a child, a catch sphere.
                var catcher = new GameObject("catcher");
                catcher.Transform.SetParent(go.Transform, worldPositionStays: false);
                catcher.Transform.LocalPosition = new Vector3(0f, -1.5f, 6f);
                SphereCollider sphere = catcher.AddComponent<SphereCollider>();
                sphere.IsTrigger = true;
                sphere.Radius = 1.2f;
                colliders = [go.AddComponent<CapsuleCollider>(), sphere];
            }
            else
            {
                SphereCollider sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = 2f;
                colliders = [sphere];
            }
            crowd.Probes.Add((colliders, go.AddComponent<ContactRecorder>()));
        }
        return crowd;
    }

    // One step of the crowd: most walk a little, some turn, a group's parent moves them all, and
    // now and then one turns solid, back to a trigger, or onto a body of its own and off it again.
    private static void Walk(Crowd crowd, Random rng, int step)
    {
        foreach (Collider c in crowd.People)
        {
            int what = rng.Next(10);
            Transform t = c.Transform;
            if (what < 5)
            {
                t.Position += new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 0.6f;
            }
            else if (what == 5)
            {
                t.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, 0f, 0f);
            }
            else if (what == 6 && rng.Next(8) == 0)
            {
                c.IsTrigger = !c.IsTrigger;
            }
            else if (what == 7 && rng.Next(8) == 0 && t.Parent is null)
            {
                Rigidbody? own = c.GetComponent<Rigidbody>();
                if (own is null)
                {
                    Rigidbody body = c.GameObject.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    body.UseGravity = false;
                }
                else
                {
                    GameObject.Destroy(own);
                }
            }
        }
        if (step % 5 == 0)
        {
            Transform parent = crowd.Parents[step / 5 % crowd.Parents.Count];
            parent.Position += new Vector3(1.5f, 0f, -0.7f);
            parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f * step, 0f, 0f);
        }
        for (int i = 0; i < crowd.Probes.Count; i++)
        {
            Transform t = crowd.Probes[i].Recorder.Transform;
            t.Position = new Vector3(-10f + 10f * i + 6f * MathF.Sin(step * 0.11f + i), ProbeHeights[i], -10f + step * 0.25f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Entries_into_a_walking_crowd_are_exactly_those_the_exact_shapes_give(int seed)
    {
        Crowd crowd = Build(seed);
        var rng = new Random(seed * 7919);
        var inside = new HashSet<(Collider, Collider)>();
        int entries = 0;
        for (int step = 0; step < 120; step++)
        {
            Walk(crowd, rng, step);
            foreach ((_, ContactRecorder recorder) in crowd.Probes)
            {
                recorder.Triggers.Clear();
                recorder.Contacts.Clear();
            }
            _host.StepFixed(1);
            // Destroying a body lands at the end of the frame; the bodies are as the step saw them.
            foreach ((Collider[] colliders, ContactRecorder recorder) in crowd.Probes)
            {
                var expected = new List<Collider>();
                foreach (Collider probe in colliders)
                {
                    foreach (Collider person in crowd.People)
                    {
                        bool now = (person.IsTrigger || probe.IsTrigger) && ShapeTests.Separation(probe.Shape, person.Shape, out _, out _) <= 0f;
                        if (now && inside.Add((probe, person)))
                        {
                            expected.Add(person);
                        }
                        else if (!now)
                        {
                            inside.Remove((probe, person));
                        }
                    }
                }
                entries += expected.Count;
                Assert.Equal(Names(expected), Names(recorder.Triggers));
            }
        }
        // The walk does bring the probes through the crowd.
        Assert.True(entries > 20, $"only {entries} entries");
    }

    public static TheoryData<int, int, QueryTriggerInteraction> RayCases => new()
    {
        { 1, 3, QueryTriggerInteraction.Collide },
        { 2, 64, QueryTriggerInteraction.Collide },
        { 3, 5, QueryTriggerInteraction.Ignore },
        { 4, 1, QueryTriggerInteraction.Collide },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Rays_and_overlaps_find_the_crowd_as_testing_every_shape_would(int seed, int bufferSize, QueryTriggerInteraction triggers)
    {
        Crowd crowd = Build(seed);
        // A few solid colliders among them, in the cells the crowd is not kept in.
        for (int i = 0; i < 6; i++)
        {
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(-9f + 3.5f * i, 1f, 2f * i - 5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1.5f);
        }
        var rng = new Random(seed * 104729);
        var hits = new RaycastHit[bufferSize];
        var found = new Collider[128];
        for (int step = 0; step < 30; step++)
        {
            Walk(crowd, rng, step);
            _host.StepFixed(1);
            for (int k = 0; k < 6; k++)
            {
                var origin = new Vector3((float)rng.NextDouble() * 30f - 15f, (float)rng.NextDouble() * 2f + 0.2f, -16f);
                Vector3 direction = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.2f - 0.1f, 1f));
                int n = _host.World.GetSystem<PhysicsWorld>().RaycastNonAlloc(origin, direction, hits, 40f, LayerMask.Everything, triggers);
                List<(float, string)> expected = AllHits(origin, direction, 40f, triggers == QueryTriggerInteraction.Collide);
                Assert.Equal(expected.Take(bufferSize).Select(h => h.Item2), hits.Take(n).Select(h => Name(h.Collider!)));

                Vector3 center = origin + direction * (float)(rng.NextDouble() * 30.0);
                float radius = 0.5f + (float)rng.NextDouble() * 3f;
                int m = _host.World.GetSystem<PhysicsWorld>().OverlapSphereNonAlloc(center, radius, found, LayerMask.Everything, triggers);
                WorldShape probe = WorldShape.Sphere(center, radius);
                var overlapping = AllColliders()
                    .Where(c => (c.IsTrigger ? triggers == QueryTriggerInteraction.Collide : true) && ShapeTests.Separation(probe, c.Shape, out _, out _) <= 0f)
                    .Select(Name).Order().ToList();
                Assert.Equal(overlapping, found.Take(m).Select(Name).Order().ToList());
            }
        }
    }

    private List<(float Distance, string Name)> AllHits(Vector3 origin, Vector3 direction, float length, bool hitTriggers)
    {
        var all = new List<(float, string)>();
        foreach (Collider c in AllColliders())
        {
            if ((!c.IsTrigger || hitTriggers) && ShapeTests.Raycast(c.Shape, origin, direction, length, out float d, out _))
            {
                all.Add((d, Name(c)));
            }
        }
        return [.. all.OrderBy(h => h.Item1)];
    }

    private IEnumerable<Collider> AllColliders()
    {
        var all = new List<Collider>();
        foreach (GameObject? go in _host.World.AllObjects)
        {
            if (go is null)
            {
                continue;
            }
            foreach (Component component in go.Components)
            {
                if (component is Collider { Running: true } c)
                {
                    all.Add(c);
                }
            }
        }
        return all;
    }

    private static string Name(Collider c) => $"{c.GameObject.Name}#{c.GetHashCode()}";

    private static List<string> Names(List<Collider> colliders) => [.. colliders.Select(Name).Order()];
}
