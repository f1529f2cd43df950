/*
 * Plays one seeded city in a world of its own and writes down everything that can be observed: a
 * marker for each step, the notices in the order they arrive, then the pose and velocity of each
 * body. The test plays the same seed twice, with the reuse of cell walks off and then on, and
 * compares the two traces. This works only because each random draw is independent of what the
 * simulation did, so both runs make the same edits at the same steps. A count of reused walks
 * shows that the second run really took the path under test.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// The push-out and the pair pass take again what their last walk through the cells gave while
// those cells are unchanged. These play seeded cities twice, once walking the cells every time,
// where buildings move by a hair or across cells (now and then all at once), grow, switch off and
// on, are destroyed and built anew (in freed slots), bodies are teleported, and the cell size
// changes, and compare every pose and every notice, bit for bit and in order.
public sealed class KeptGatherTests
{
    private sealed class Log : Behaviour
    {
        /// <summary>
        /// Set right after the component is added and before any step; a notice coming earlier
        /// would fail on null. All logs of a run share one list, which is what records the order of
        /// notices between objects.
        /// </summary>
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name} trigger {other.Name}");

        protected internal override void OnCollisionEnter(Collision collision) =>
            Lines.Add($"{Name} contact {collision.Collider.Name} {BitAssert.Text(collision.Normal)} {BitAssert.Text(collision.RelativeVelocity)}");
    }

    /// <summary>
    /// Returns the trace and the number of kept walks taken. The host is disposed on return, so the
    /// two runs of a test never have their worlds alive together.
    /// </summary>
    private static (List<string> Trace, long Kept) Play(int seed, bool keep, int steps)
    {
        using var host = new HeadlessHost(seed);
        PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
        // The only difference between the two runs, set before anything is built.
        physics.ReusesCellWalks = keep;
        var lines = new List<string>();
        var rng = new Random(seed);
        var buildings = new List<BoxCollider>();
        // Draws from the run's shared generator, so the order of the draws is part of the
        // scenario, for rebuilt buildings as well.
        BoxCollider NewBuilding(int n)
        {
            var go = new GameObject($"building{n}");
            go.Transform.Position = new Vector3(rng.Next(-24, 24), rng.Next(0, 3), rng.Next(-24, 24));
            go.Transform.EulerAngles = new Vector3(0f, rng.Next(0, 90), 0f);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f + rng.Next(6), 2f + rng.Next(10), 1f + rng.Next(6));
            return box;
        }
        for (int i = 0; i < 40; i++)
        {
            buildings.Add(NewBuilding(i));
        }
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject($"giant{i}");
            go.Transform.Position = new Vector3(rng.Next(-20, 20), 1f, rng.Next(-20, 20));
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // Bodies 3 and 7 are kinematic. Both have odd numbers, so both carry boxes.
            body.IsKinematic = i % 4 == 3;
            body.Velocity = new Vector3(rng.Next(-12, 12), 0f, rng.Next(-12, 12));
            if (i % 2 == 0)
            {
                go.AddComponent<CapsuleCollider>();
            }
            else
            {
                go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 3f, 1.5f);
            }
            go.AddComponent<Log>().Lines = lines;
            // A catch sphere ahead of it, on a child.
            var catcher = new GameObject($"catch{i}");
            catcher.Transform.SetParent(go.Transform, false);
            catcher.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
            SphereCollider sphere = catcher.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1f + i % 3;
            bodies.Add(body);
        }
        var people = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject($"person{i}");
            go.Transform.Position = new Vector3(rng.Next(-24, 24), 0.5f, rng.Next(-24, 24));
            // People have no body, so what they meet are the bodies' colliders and catch spheres,
            // logged from their side as "person trigger catch".
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<Log>().Lines = lines;
            people.Add(go.Transform);
        }
        // Goes on from 40, so a rebuilt building gets a name not used before and the trace can
        // tell it from the one it replaces.
        int built = buildings.Count;
        for (int step = 0; step < steps; step++)
        {
            BoxCollider pick = buildings[rng.Next(buildings.Count)];
            // Values 8 to 11 match no case, and 6 and 7 do nothing outside their steps, so there
            // are quiet steps too, in which kept walks can be taken again.
            switch (rng.Next(12))
            {
                case 0:
                    // Too small to matter to the eye, but a walk kept from before the move must
                    // not hide it, as poses are compared to the bit.
                    pick.Transform.Position += new Vector3(1e-4f, 0f, 0f);
                    break;
                case 1:
                    pick.Transform.Position += new Vector3(rng.Next(-5, 6), 0f, rng.Next(-5, 6));
                    break;
                case 2:
                    pick.Size += new Vector3(rng.Next(0, 3), 0f, rng.Next(0, 3));
                    break;
                case 3:
                    pick.Enabled = !pick.Enabled;
                    break;
                case 4:
                    // Taken off the list first, so that a destroyed building is never picked
                    // again.
                    buildings.Remove(pick);
                    GameObject.Destroy(pick.GameObject);
                    buildings.Add(NewBuilding(built++));
                    break;
                case 5:
                    Rigidbody teleported = bodies[rng.Next(bodies.Count)];
                    teleported.Position = new Vector3(rng.Next(-20, 20), 1f, rng.Next(-20, 20));
                    break;
                // Possible only at steps 6, 56, 106 and so on, and then with a chance of one in
                // twelve, so a run may see few or none of these.
                case 6 when step % 50 == 6:
                    physics.CellSize = 2f + rng.Next(4);
                    break;
                case 7 when step % 20 == 7:
                    // The whole city shifts at once: more changes between two looks than the log holds.
                    foreach (BoxCollider building in buildings)
                    {
                        building.Transform.Position += new Vector3(rng.Next(-9, 10), 0f, rng.Next(-9, 10));
                    }
                    break;
            }
            foreach (Transform person in people)
            {
                // Up to 0.15 along x and z, each step.
                person.Position += new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 0.3f;
            }
            foreach (Rigidbody body in bodies)
            {
                if (body.IsKinematic)
                {
                    // Kinematic bodies are carried along by hand, by their velocity times the step
                    // of 0.02.
                    body.Position += body.Velocity * 0.02f;
                }
                if (step % 60 == 59)
                {
                    // Turned round every 60 steps, which brings bodies that have left the city
                    // back into it.
                    body.Velocity = -body.Velocity;
                }
            }
            // Written before the step, so the notices it causes stand below it and a difference
            // can be placed in time.
            lines.Add($"step {step}");
            host.StepFixed(1);
            foreach (Rigidbody body in bodies)
            {
                lines.Add($"{body.Name} {BitAssert.Text(body.Position)} {BitAssert.Text(body.Velocity)}");
            }
        }
        return (lines, physics.CellWalksReused);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Poses_and_notices_are_those_of_walking_the_cells_every_time(int seed)
    {
        var (walked, _) = Play(seed, keep: false, steps: 300);
        var (kept, taken) = Play(seed, keep: true, steps: 300);

        TraceAssert.Same(walked, kept);
        // The city really played: bodies were pushed and met the crowd, and kept walks were taken.
        Assert.Contains(walked, l => l.Contains(" contact building", StringComparison.Ordinal));
        Assert.Contains(walked, l => l.Contains(" trigger catch", StringComparison.Ordinal));
        // Without this the test would also pass if no walk were ever reused. Over 300 steps it
        // asks for more than three reused walks per step on average.
        Assert.True(taken > 1000, $"kept walks taken: {taken}");
    }
}
