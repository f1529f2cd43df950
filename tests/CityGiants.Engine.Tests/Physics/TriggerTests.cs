/*
 * Checks when trigger colliders report an entry, using small scenes stepped by a headless host.
 * Each test builds objects with Catcher and Person, calls StepFixed to let the physics run, then
 * reads the lists kept by ContactRecorder components. The tests never clear those lists, so a
 * count of 2 means one more entry on top of the first. xUnit makes a new instance of the class for
 * each test case, so each case gets its own host and Dispose ends it.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A giant-like catcher: a body on the root, a trigger sphere on a child.
    private static (GameObject Root, SphereCollider Catch, ContactRecorder OnCatch, ContactRecorder OnRoot) Catcher(Vector3 at, float radius)
    {
        var root = new GameObject("giant");
        root.Transform.Position = at;
        Rigidbody body = root.AddComponent<Rigidbody>();
        // Without this the giant would fall during the steps and the distances used in the tests
        // would drift.
        body.UseGravity = false;
        root.AddComponent<CapsuleCollider>();
        ContactRecorder onRoot = root.AddComponent<ContactRecorder>();
        var child = new GameObject("catcher");
        // Keeping the local offset leaves the trigger centred on the root, wherever the giant is
        // placed.
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        SphereCollider sphere = child.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        ContactRecorder onCatch = child.AddComponent<ContactRecorder>();
        return (root, sphere, onCatch, onRoot);
    }

    /// <summary>
    /// A person carries no Rigidbody, so a meeting with the catcher depends on the giant's body.
    /// </summary>
    private static (GameObject Go, Collider Collider, ContactRecorder Recorder) Person(Vector3 at)
    {
        var go = new GameObject("person");
        go.Transform.Position = at;
        Collider c = go.AddComponent<SphereCollider>();
        ContactRecorder recorder = go.AddComponent<ContactRecorder>();
        return (go, c, recorder);
    }

    [Fact]
    public void Entry_is_reported_once_while_inside_and_again_after_leaving_and_coming_back()
    {
        var giant = Catcher(Vector3.Zero, 3f);
        var person = Person(new Vector3(10f, 0f, 0f));
        _host.StepFixed(2);
        Assert.Empty(giant.OnCatch.Triggers);

        person.Go.Transform.Position = new Vector3(2f, 0f, 0f);
        // Five steps inside radius 3 must still give a single entry, because the notice marks the
        // crossing and not each step of overlap.
        _host.StepFixed(5);
        Assert.Equal([person.Collider], giant.OnCatch.Triggers);
        // The body's object hears about its child trigger too, and the person hears of the trigger it entered.
        Assert.Equal([person.Collider], giant.OnRoot.Triggers);
        Assert.Equal([(Collider)giant.Catch], person.Recorder.Triggers);

        person.Go.Transform.Position = new Vector3(10f, 0f, 0f);
        // This step runs while the person stands at 10, so the departure is seen before the return
        // to 1.
        _host.StepFixed(1);
        person.Go.Transform.Position = new Vector3(1f, 0f, 0f);
        _host.StepFixed(3);
        Assert.Equal(2, giant.OnCatch.Triggers.Count);
    }

    [Fact]
    public void Colliders_of_one_body_and_colliders_without_bodies_never_notify_each_other()
    {
        var giant = Catcher(Vector3.Zero, 3f);
        // A trigger and a solid collider on one object without a body do not meet either.
        var prop = new GameObject("prop");
        prop.Transform.Position = new Vector3(30f, 0f, 0f);
        // The trigger and the box share one centre, so they overlap and only the missing body
        // keeps them silent.
        prop.AddComponent<SphereCollider>().IsTrigger = true;
        prop.AddComponent<BoxCollider>();
        ContactRecorder onProp = prop.AddComponent<ContactRecorder>();
        // People without bodies standing in each other's trigger spheres do not meet either.
        var one = Person(new Vector3(-30f, 0f, 0f));
        ((SphereCollider)one.Collider).IsTrigger = true;
        // At 0.2 from the other person the two spheres overlap, so an empty list cannot be put
        // down to distance.
        var two = Person(new Vector3(-30.2f, 0f, 0f));
        _host.StepFixed(3);
        Assert.Empty(one.Recorder.Triggers);
        Assert.Empty(two.Recorder.Triggers);
        Assert.Empty(giant.OnCatch.Triggers);
        Assert.Empty(giant.OnRoot.Triggers);
        Assert.Empty(giant.OnRoot.Contacts);
        Assert.Empty(onProp.Triggers);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void A_collider_switched_off_inside_a_trigger_has_left_it(string how)
    {
        var giant = Catcher(Vector3.Zero, 3f);
        var person = Person(new Vector3(1f, 0f, 0f));
        _host.StepFixed(1);
        // The first entry is the baseline; the count must stay at 1 while the person is off and
        // reach 2 once it is back on.
        Assert.Single(giant.OnCatch.Triggers);

        if (how == "disable collider")
        {
            person.Collider.Enabled = false;
            _host.StepFixed(2);
            Assert.Single(giant.OnCatch.Triggers);
            person.Collider.Enabled = true;
        }
        else
        {
            person.Go.SetActive(false);
            _host.StepFixed(2);
            Assert.Single(giant.OnCatch.Triggers);
            person.Go.SetActive(true);
        }
        // The person never moved from x = 1, so the second entry can come only from being switched
        // on again.
        _host.StepFixed(1);
        Assert.Equal(2, giant.OnCatch.Triggers.Count);
    }

    [Fact]
    public void Switching_off_and_on_between_two_steps_still_counts_as_a_new_entry()
    {
        var giant = Catcher(Vector3.Zero, 3f);
        var person = Person(new Vector3(1f, 0f, 0f));
        _host.StepFixed(1);
        // No step runs between the two assignments, so comparing Enabled at one step with Enabled
        // at the next would show no change. The switch itself has to count as leaving.
        person.Collider.Enabled = false;
        person.Collider.Enabled = true;
        _host.StepFixed(1);
        Assert.Equal(2, giant.OnCatch.Triggers.Count);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing_and_a_handler_may_disable_colliders()
    {
        var giant = Catcher(Vector3.Zero, 3f);
        giant.Catch.Enabled = false;
        var first = Person(new Vector3(1f, 0f, 0f));
        _host.StepFixed(2);
        Assert.Empty(giant.OnCatch.Triggers);

        giant.Catch.Enabled = true;
        var second = Person(new Vector3(-1f, 0f, 0f));
        second.Go.AddComponent<DisableOnTrigger>();
        _host.StepFixed(2);
        // Only the first person is required in the list. The second disables itself during the
        // notices, and the test leaves open whether the catcher hears of it.
        Assert.Contains(first.Collider, giant.OnCatch.Triggers);
        Assert.False(second.Collider.Enabled);
        // Equal total and distinct counts mean that no collider was reported twice over the two
        // steps, even though one was disabled during the notices.
        Assert.Equal(giant.OnCatch.Triggers.Count, giant.OnCatch.Triggers.Distinct().Count());
    }

    private sealed class DisableOnTrigger : Behaviour
    {
        /// <summary>
        /// Changes a collider while trigger notices are being delivered. It needs a SphereCollider
        /// on the same object, which Person adds.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => GetComponent<SphereCollider>()!.Enabled = false;
    }
}
