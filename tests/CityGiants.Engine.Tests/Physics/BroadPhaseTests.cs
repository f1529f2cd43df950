using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;
using PhysicsApi = CityGiants.Engine.Physics.Physics;

namespace CityGiants.Engine.Tests.Physics;

// The index is kept between steps: these pin that colliders without bodies are found where they
// are now after being moved (by their own transform or an ancestor's), switched off or re-sized.
public sealed class BroadPhaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (GameObject Go, ContactRecorder Recorder) Ball(Vector3 at)
    {
        var go = new GameObject("ball");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return (go, go.AddComponent<ContactRecorder>());
    }

    // A box two units wide under a parent, like a building part in a block.
    private static (Transform Block, BoxCollider Box) Building(Vector3 at)
    {
        var block = new GameObject("block");
        block.Transform.Position = at;
        var part = new GameObject("part");
        part.Transform.SetParent(block.Transform, worldPositionStays: false);
        BoxCollider box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        return (block.Transform, box);
    }

    [Theory]
    [InlineData(0.3f, false)] // stays in the cells it covered
    [InlineData(40f, false)] // goes to other cells
    [InlineData(40f, true)] // its parent carries it to other cells
    public void A_static_collider_moved_onto_a_resting_body_pushes_it_and_is_met_there_only(float distance, bool byParent)
    {
        var ball = Ball(new Vector3(distance + 1.3f, 0f, 0f));
        var far = Ball(new Vector3(0f, 0f, 1.6f)); // beside the old place, a tenth of a unit off
        var (block, box) = Building(Vector3.Zero);
        _host.StepFixed(2);
        ball.Recorder.Contacts.Clear();
        far.Recorder.Contacts.Clear();
        Vector3 farAt = far.Go.Transform.Position;

        Transform moved = byParent ? block : box.Transform;
        moved.Position += new Vector3(distance, 0f, 0f);
        // Half a unit of overlap with the ball at the new place.
        moved.Position += new Vector3(0.5f, 0f, 0f);
        far.Go.Transform.Position = farAt;
        _host.StepFixed(1);

        var contact = Assert.Single(ball.Recorder.Contacts);
        Assert.Same(box, contact.Other);
        Assert.True(ball.Go.Transform.Position.X > distance + 1.3f + 0.4f, $"ball at {ball.Go.Transform.Position}");
        Assert.Empty(far.Recorder.Contacts);
        Assert.Equal(farAt, far.Go.Transform.Position);
    }

    [Fact]
    public void Switched_off_and_re_sized_colliders_leave_and_rejoin_the_index()
    {
        var (_, box) = Building(new Vector3(0f, 0f, 10f));
        _host.StepFixed(1);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));

        box.Enabled = false;
        _host.StepFixed(1);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));

        box.Enabled = true;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal(9f, hit.Distance, 3);

        // A shape grown across many cells, and a new cell size, are found without any move.
        box.Size = new Vector3(2f, 2f, 30f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal(5f, hit.Distance, 3);
        _host.World.GetSystem<PhysicsWorld>().CellSize = 1.5f;
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(PhysicsApi.Raycast(new Vector3(5f, 0f, -10f), Vector3.UnitZ, 100f));
    }

    // Crowds in one cell each, grown one after the other, so the second takes the room the first
    // gave up as it grew; then thinned out and moved away and back.
    [Fact]
    public void Crowds_packed_into_single_cells_are_each_found_whole_as_they_grow_thin_out_and_move()
    {
        var physics = _host.World.GetSystem<PhysicsWorld>();
        var first = new List<SphereCollider>();
        var second = new List<SphereCollider>();
        foreach ((List<SphereCollider> crowd, Vector3 at) in new[] { (first, new Vector3(1f, 1f, 1f)), (second, new Vector3(41f, 1f, 1f)) })
        {
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("crowd");
                go.Transform.Position = at + new Vector3(i % 5 * 0.1f, 0f, i / 5 * 0.1f);
                SphereCollider sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = 0.1f;
                crowd.Add(sphere);
            }
            _host.StepFixed(1);
        }
        var found = new Collider[100];
        int Around(Vector3 at) => physics.OverlapSphereNonAlloc(at, 1.5f, found);
        Assert.Equal(40, Around(new Vector3(1.2f, 1f, 1.4f)));
        Assert.Equal(40, Around(new Vector3(41.2f, 1f, 1.4f)));
        Assert.Equal(second.Cast<Collider>().ToHashSet(), found.Take(40).ToHashSet());

        for (int i = 0; i < 40; i += 2)
        {
            first[i].Enabled = false;
            second[i + 1].Transform.Position += new Vector3(0f, 0f, 20f);
        }
        _host.StepFixed(1);
        Assert.Equal(20, Around(new Vector3(1.2f, 1f, 1.4f)));
        Assert.Equal(first.Where((_, i) => i % 2 == 1).Cast<Collider>().ToHashSet(), found.Take(20).ToHashSet());
        Assert.Equal(20, Around(new Vector3(41.2f, 1f, 21.4f)));

        for (int i = 0; i < 40; i += 2)
        {
            first[i].Enabled = true;
            second[i + 1].Transform.Position -= new Vector3(0f, 0f, 20f);
        }
        Assert.Equal(40, Around(new Vector3(1.2f, 1f, 1.4f)));
        Assert.Equal(40, Around(new Vector3(41.2f, 1f, 1.4f)));
        Assert.Equal(second.Cast<Collider>().ToHashSet(), found.Take(40).ToHashSet());
        Assert.Equal(0, Around(new Vector3(41.2f, 1f, 21.4f)));
    }

    // The pair pass walks only the cells anything was ever indexed in: things at the very edges of
    // that range, in every direction, are still met.
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    public void A_wide_catch_sphere_meets_what_lies_at_the_edge_of_everything_indexed(float x, float y, float z)
    {
        var catcher = new GameObject("catcher");
        catcher.AddComponent<Rigidbody>().IsKinematic = true;
        SphereCollider sphere = catcher.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 10f;
        ContactRecorder caught = catcher.AddComponent<ContactRecorder>();
        var edge = new GameObject("edge");
        edge.Transform.Position = new Vector3(x, y, z) * 9.5f;
        BoxCollider box = edge.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        _host.StepFixed(1);
        Assert.Equal([(Collider)box], caught.Triggers);
    }
}
