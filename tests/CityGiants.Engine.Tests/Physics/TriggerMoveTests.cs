/*
 * Checks that updating a trigger's kept box at the moment of its move gives the same results as
 * leaving it to the physics step. Most tests run one scenario twice in fresh headless hosts,
 * differing in UpdatesTriggersOnMove alone, and write what happens into a list of lines: notices,
 * kept boxes and, for the large crowd, query results. The two lists must match line for line, so
 * the scenario itself may not depend on the mode. TriggersUpdatedOnMove then shows that the quick
 * path was really taken. The smaller tests single out a query before the step, a contact offset
 * changed after the move, and changes made from within a notice.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// A trigger at the scene root that stays over its columns is brought up to date the moment it is
// told of its move, not in the step. These play seeded crowds twice, once leaving every move to
// the step, where people walk, cross cell borders, leave and come back within a step, tilt, grow,
// change shape, switch off and on, go under a moving parent and back, turn solid, and are looked
// for between moves, and compare every kept box bit for bit, every notice and every query result
// in order.
public sealed class TriggerMoveTests
{
    /// <summary>
    /// Writes its notices into the list Play also writes to, so the order in which they arrive is
    /// compared too, as well as who met whom.
    /// </summary>
    private sealed class Log : Behaviour
    {
        /// <summary>
        /// Has no list until Play assigns one, which must happen before a step can deliver a
        /// notice.
        /// </summary>
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name} trigger {other.Name}");

        protected internal override void OnCollisionEnter(Collision collision) => Lines.Add($"{Name} contact {collision.Collider.Name}");
    }

    /// <summary>
    /// Runs the whole scenario in one mode and returns its trace with the number of moves taken in
    /// place. Random draws depend on the seed and on state the scenario sets itself, never on a
    /// query's result, so both modes make the same moves even where their physics would differ.
    /// </summary>
    private static (List<string> Trace, long InPlace) Play(int seed, bool inPlace, int steps)
    {
        using var host = new HeadlessHost(seed);
        PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
        // Set before any object exists, so no move is made under the other mode.
        physics.UpdatesTriggersOnMove = inPlace;
        var lines = new List<string>();
        var rng = new Random(seed);
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject($"building{i}");
            go.Transform.Position = new Vector3(rng.Next(-20, 20), 1f, rng.Next(-20, 20));
            go.AddComponent<BoxCollider>().Size = new Vector3(1f + rng.Next(4), 2f, 1f + rng.Next(4));
        }
        var bodies = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"giant{i}");
            go.Transform.Position = new Vector3(-18f + 18f * i, 1f, -18f);
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            go.AddComponent<CapsuleCollider>();
            go.AddComponent<Log>().Lines = lines;
            var catcher = new GameObject($"catch{i}");
            catcher.Transform.SetParent(go.Transform, false);
            // The sphere is carried by the giant and never moved by itself; the three have radii
            // 1.5, 2.5 and 3.5.
            catcher.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            SphereCollider sphere = catcher.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1.5f + i;
            bodies.Add(go.Transform);
        }
        // Starts empty; people are hung under it and let go again as the crowd plays.
        var group = new GameObject("group");
        var people = new List<Collider>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject($"person{i}");
            go.Transform.Position = new Vector3(rng.Next(-20, 20) + 0.5f, 0f, rng.Next(-20, 20) + 0.5f);
            Collider c;
            switch (i % 3)
            {
                case 0:
                    SphereCollider sphere = go.AddComponent<SphereCollider>();
                    sphere.Radius = 0.45f;
                    sphere.Center = new Vector3(0f, 0.45f, 0f);
                    c = sphere;
                    break;
                case 1:
                    CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Center = new Vector3(0.2f, 0.8f, 0f);
                    // Capsules are the people 1, 4, 7 and so on, so this alternates between 1 and
                    // 0.
                    capsule.Direction = i % 2;
                    c = capsule;
                    break;
                default:
                    c = go.AddComponent<BoxCollider>();
                    break;
            }
            c.IsTrigger = true;
            go.AddComponent<Log>().Lines = lines;
            people.Add(c);
        }
        // Reused by all the queries, so past the returned count they may still hold earlier
        // results; readers must stop at that count.
        var hits = new RaycastHit[16];
        var found = new Collider[64];
        for (int step = 0; step < steps; step++)
        {
            foreach (Collider c in people)
            {
                Transform t = c.Transform;
                // The draw stands first so that it is made for each person whatever their state.
                // About one in five of those switched off, solid or carried is restored each step.
                if (rng.Next(5) == 0 && (!c.Enabled || !c.IsTrigger || t.Parent is not null))
                {
                    // Back to a plain walker a few steps later.
                    c.Enabled = true;
                    c.IsTrigger = true;
                    t.SetParent(null);
                }
                // Half the draws are plain walking. Draws 22 and 23, and a guarded case whose
                // guard fails, match nothing and leave the person still for this step.
                switch (rng.Next(24))
                {
                    case < 12:
                        // A walker's step, mostly within its columns, turning as it goes.
                        t.SetPositionAndRotation(
                            t.Position + new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 0.4f,
                            Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, 0f, 0f));
                        break;
                    case 12:
                        // Across a cell border.
                        t.Position += new Vector3(physics.CellSize, 0f, 0f);
                        break;
                    case 13:
                        // Away and back within the step, then a hair further.
                        Vector3 was = t.Position;
                        t.Position = was + new Vector3(30f, 0f, -30f);
                        // Ends a ten-thousandth from where it began, so a box left as it was
                        // before the trip would still differ in its bits.
                        t.Position = was + new Vector3(1e-4f, 0f, 0f);
                        break;
                    case 14:
                        t.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() - 0.5f, 0f);
                        break;
                    case 15:
                        t.LocalScale = new Vector3(0.5f + (float)rng.NextDouble() * 2f);
                        break;
                    case 16:
                        // A capsule matches neither branch and is just moved. The move comes after
                        // the change of shape, so the box must be worked out from the new shape as
                        // well as the new place.
                        if (c is SphereCollider s)
                        {
                            s.Radius = 0.2f + (float)rng.NextDouble();
                        }
                        else if (c is BoxCollider b)
                        {
                            // Now and then one too wide for the columns: it is indexed like a solid collider until it shrinks.
                            b.Size = rng.Next(4) == 0 ? new Vector3(160f, 1f, 90f) : new Vector3(0.5f + (float)rng.NextDouble() * 2f, 1f, 0.5f);
                        }
                        t.Position += new Vector3(0.1f, 0f, 0f);
                        break;
                    case 17 when rng.Next(3) == 0:
                        // The move follows the switch, so it is made while off about as readily as
                        // just after coming back on.
                        c.Enabled = !c.Enabled;
                        t.Position += new Vector3(0f, 0f, 0.3f);
                        break;
                    case 18:
                        // Switched off, moved while off, and on again within the step.
                        c.GameObject.SetActive(false);
                        t.Position += new Vector3(0.2f, 0f, 0.2f);
                        c.GameObject.SetActive(true);
                        t.Position += new Vector3(0.2f, 0f, 0.2f);
                        break;
                    case 19 when rng.Next(3) == 0:
                        // Carried by a parent for a while, then let go at the root.
                        t.SetParent(t.Parent is null ? group.Transform : null);
                        t.Position += new Vector3(0.1f, 0f, 0f);
                        break;
                    case 20 when rng.Next(4) == 0:
                        c.IsTrigger = !c.IsTrigger;
                        break;
                    case 21:
                        // Looked for between two moves.
                        t.Position += new Vector3(-0.3f, 0f, 0.1f);
                        // Asks around the person's own new position before the step has run, so a
                        // box not yet brought up to date would show in the traced names.
                        int m = physics.OverlapSphereNonAlloc(t.Position, 1.5f, found);
                        lines.Add($"near {c.Name}: {string.Join(' ', found.Take(m).Select(f => f.Name))}");
                        t.Position += new Vector3(0.3f, 0f, -0.1f);
                        break;
                }
            }
            // Moves those under the group without any of them being moved directly, and turns them
            // about it as well.
            group.Transform.Position += new Vector3(0.3f, 0f, 0.1f);
            group.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.05f * step, 0f, 0f);
            for (int i = 0; i < bodies.Count; i++)
            {
                // Each giant sways 5 to either side and goes forward 0.3 a step, starting over
                // after 36, which is 120 steps, so it keeps passing through the crowd's square.
                bodies[i].Position = new Vector3(-18f + 18f * i + 5f * MathF.Sin(step * 0.07f + i), 1f, -18f + (step * 0.3f % 36f));
            }
            // Changes the cells to a size from 2 to 5 while people stand in them, after this
            // step's moves and before the physics step, so boxes updated by those moves must
            // survive the change.
            if (step % 40 == 39)
            {
                physics.CellSize = 2f + rng.Next(4);
            }
            // Written before the step runs, so the notices of a step follow its heading in the
            // trace.
            lines.Add($"step {step}");
            host.StepFixed(1);
            foreach (Collider c in people)
            {
                // A person who is not in the index still gets a line, so being kept in one mode
                // and missing in the other shows as a difference.
                lines.Add(physics.TryGetIndexedBox(c, out Vector3 min, out Vector3 max) ? $"{c.Name} {BitAssert.Text(min)} {BitAssert.Text(max)}" : $"{c.Name} out");
            }
            for (int k = 0; k < 3; k++)
            {
                var origin = new Vector3(-22f, 0.5f + 0.4f * k, rng.Next(-20, 20));
                int n = physics.RaycastNonAlloc(origin, Vector3.Normalize(new Vector3(1f, 0f, 0.1f * k)), hits, 50f);
                // Distances are written as the raw bits of the float, so the smallest rounding
                // difference counts, and hits stay in the order the query gave them.
                lines.Add($"ray {k}: {string.Join(' ', hits.Take(n).Select(h => $"{h.Collider!.Name}@{BitConverter.SingleToInt32Bits(h.Distance):x8}"))}");
                int m = physics.OverlapSphereNonAlloc(new Vector3(rng.Next(-20, 20), 0.5f, rng.Next(-20, 20)), 3f, found);
                lines.Add($"overlap {k}: {string.Join(' ', found.Take(m).Select(f => f.Name))}");
            }
        }
        // The counter is read at the end and covers the whole play.
        return (lines, physics.TriggersUpdatedOnMove);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Boxes_notices_and_queries_are_those_of_leaving_every_move_to_the_step(int seed)
    {
        // The run that leaves moves to the step is the reference for the other.
        var (stepped, none) = Play(seed, inPlace: false, steps: 160);
        var (inPlace, taken) = Play(seed, inPlace: true, steps: 160);

        TraceAssert.Same(stepped, inPlace);
        // With the switch off no move may be taken in place, otherwise the reference would be
        // using the very path it is meant to check.
        Assert.Equal(0, none);
        // The crowd really played: the giants met people, queries found them, and most moves were taken in place.
        Assert.Contains(stepped, l => l.Contains(" trigger person", StringComparison.Ordinal));
        Assert.Contains(stepped, l => l.StartsWith("ray", StringComparison.Ordinal) && l.Contains("person", StringComparison.Ordinal));
        // That is over 20 of the 60 people a step on average, well above what a few stray moves
        // would give.
        Assert.True(taken > 160 * 20, $"moves taken in place: {taken}");
    }

    [Fact]
    public void A_walker_that_stays_in_its_columns_is_found_where_it_walked_to_before_the_step()
    {
        using var host = new HeadlessHost();
        PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
        var go = new GameObject("walker");
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.4f;
        go.Transform.Position = new Vector3(1f, 0f, 1f);
        // The walker has to be in the index before its next move can be taken in place.
        host.StepFixed(1);
        var found = new Collider[4];

        // Within its cell, and looked for before any step ran.
        go.Transform.Position = new Vector3(2.5f, 0f, 1.5f);

        // The query at the old place must miss: the walker is about 1.58 away, while the two radii
        // together reach 0.5. Finding it at the new place alone would not rule out a box stretched
        // over both.
        Assert.Equal(1, physics.OverlapSphereNonAlloc(new Vector3(2.5f, 0f, 1.5f), 0.1f, found));
        Assert.Equal(0, physics.OverlapSphereNonAlloc(new Vector3(1f, 0f, 1f), 0.1f, found));
        Assert.True(physics.TriggersUpdatedOnMove > 0);
    }

    [Theory]
    // A hair more or less: the box follows the offset, the columns stay.
    [InlineData(0.02f)]
    [InlineData(0f)]
    // Wide enough to reach into the next columns.
    [InlineData(1.5f)]
    public void A_contact_offset_set_between_a_walkers_move_and_the_step_is_the_one_its_box_is_kept_with(float offset)
    {
        (string Box, long InPlace) Play(bool inPlace)
        {
            // Plays a single walker through one move, one change of offset and one step, and
            // returns its kept box as text with the count of moves taken in place.
            using var host = new HeadlessHost();
            PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
            physics.UpdatesTriggersOnMove = inPlace;
            var go = new GameObject("walker");
            SphereCollider sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.4f;
            go.Transform.Position = new Vector3(1f, 0f, 1f);
            host.StepFixed(1);

            go.Transform.Position = new Vector3(2f, 0f, 1.5f);
            // Set after the move, so a box already updated in place was worked out with the
            // earlier offset and has to be brought in line by the step.
            physics.ContactOffset = offset;
            host.StepFixed(1);

            Assert.True(physics.TryGetIndexedBox(sphere, out Vector3 min, out Vector3 max));
            return ($"{BitAssert.Text(min)} {BitAssert.Text(max)}", physics.TriggersUpdatedOnMove);
        }

        var (stepped, _) = Play(inPlace: false);
        var (inPlace, taken) = Play(inPlace: true);

        Assert.Equal(stepped, inPlace);
        // Exactly the move to (2, 1.5) counts; placing the walker before the first step does not.
        // It also shows the in-place run did not simply fall back to the step.
        Assert.Equal(1, taken);
    }

    // A walker that reacts in its own notice, inside the step, when a giant walks into it.
    private sealed class Reacting : Behaviour
    {
        /// <summary>
        /// A value that matches no case, such as "steps on", leaves just the small move at the end
        /// of the notice.
        /// </summary>
        public string Reaction = "";
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Logged before anything is changed, and for whoever was met, so notices that lead to
            // no reaction are compared as well.
            Lines.Add($"{Name} met {other.Name}");
            if (other.Name != "giant")
            {
                // Met by one carried past it: only the giant is reacted to.
                return;
            }
            // Whatever the reaction, the move after it is made too, so it may come from a walker
            // that is by then carried, switched off or solid.
            Transform t = Transform;
            Collider own = GetComponent<Collider>()!;
            switch (Reaction)
            {
                case "carried":
                    t.SetParent(other.Transform);
                    break;
                case "carried and let go":
                    // Ends at the root where it began, yet the parent has changed twice, so
                    // looking at the final parent alone would not reveal it.
                    t.SetParent(other.Transform);
                    t.SetParent(null);
                    break;
                case "switched off":
                    own.Enabled = false;
                    break;
                case "turned solid":
                    own.IsTrigger = false;
                    break;
            }
            // And a step within its cell before the next physics step.
            t.Position += new Vector3(0.1f, 0f, 0.05f);
        }
    }

    [Theory]
    [InlineData("steps on")]
    [InlineData("carried")]
    [InlineData("carried and let go")]
    [InlineData("switched off")]
    [InlineData("turned solid")]
    public void A_walker_that_changes_in_its_own_notice_is_kept_as_when_every_move_is_left_to_the_step(string reaction)
    {
        // Plays the same walk in either mode and returns its trace. It draws no random numbers, so
        // the moves are fixed by the step and the reactions.
        List<string> Play(bool inPlace)
        {
            using var host = new HeadlessHost(7);
            PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
            physics.UpdatesTriggersOnMove = inPlace;
            var lines = new List<string>();
            var giant = new GameObject("giant");
            // Goes 0.35 a step for 80 steps, from x -12 to 16, along the line on which the people
            // stand from -8 to 9.5, so it comes through all of them in turn.
            giant.Transform.Position = new Vector3(-12f, 1f, 0.5f);
            Rigidbody body = giant.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            giant.AddComponent<CapsuleCollider>();
            var people = new List<SphereCollider>();
            for (int i = 0; i < 8; i++)
            {
                var go = new GameObject($"person{i}");
                go.Transform.Position = new Vector3(-8f + 2.5f * i, 0.5f, 0.5f);
                SphereCollider sphere = go.AddComponent<SphereCollider>();
                sphere.IsTrigger = true;
                sphere.Radius = 0.4f;
                Reacting r = go.AddComponent<Reacting>();
                // Both fields are set before the first step, since the notice reads them.
                r.Reaction = reaction;
                r.Lines = lines;
                people.Add(sphere);
            }
            for (int step = 0; step < 80; step++)
            {
                foreach (SphereCollider c in people)
                {
                    // Done every tenth step, so a changed walker goes some steps in its new state
                    // and can then meet the giant again as a plain trigger.
                    if (step % 10 == 9)
                    {
                        // Let go and back to a walker, before the giant's move reaches the carried.
                        c.Transform.SetParent(null);
                        c.Enabled = true;
                        c.IsTrigger = true;
                    }
                }
                // Moves those still carried along with it; each person then takes a small step of
                // their own from wherever that left them.
                giant.Transform.Position += new Vector3(0.35f, 0f, 0f);
                foreach (SphereCollider c in people)
                {
                    Transform t = c.Transform;
                    t.SetPositionAndRotation(t.Position + new Vector3(0.02f, 0f, -0.01f), Quaternion.CreateFromYawPitchRoll(0.1f * step, 0f, 0f));
                }
                host.StepFixed(1);
                // Written after the step, so here a step's notices stand above its heading and the
                // boxes below.
                lines.Add($"step {step}");
                foreach (SphereCollider c in people)
                {
                    lines.Add(physics.TryGetIndexedBox(c, out Vector3 min, out Vector3 max) ? $"{c.Name} {BitAssert.Text(min)} {BitAssert.Text(max)}" : $"{c.Name} out");
                }
            }
            return lines;
        }

        List<string> stepped = Play(inPlace: false);

        TraceAssert.Same(stepped, Play(inPlace: true));
        // Without a meeting no reaction would have run, and two equal traces would prove nothing
        // about changes made in a notice.
        Assert.Contains(stepped, l => l.EndsWith(" met giant", StringComparison.Ordinal));
    }
}
