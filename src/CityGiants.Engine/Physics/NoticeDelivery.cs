using System.Numerics;
using System.Runtime.InteropServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Delivery of a step's notices, after the pair pass, so handlers may move, disable or destroy
/// freely: to both sides, every running behaviour of each collider's object and of its body's object.
/// </summary>
internal sealed class NoticeDelivery
{
    private readonly Collision _collision = new(null!, default, default, default);

    /// <summary>Sends the notices in pair order and empties the list.</summary>
    public void Deliver(List<PhysicsNotice> notices, World world)
    {
        // Pair order, whatever order the broad phase found them in: the same scene plays the same way.
        SortByPair(CollectionsMarshal.AsSpan(notices));
        // Handlers may trigger nothing that adds notices (no step runs inside one), but be safe on count.
        for (int i = 0; i < notices.Count; i++)
        {
            PhysicsNotice n = notices[i];
            // A collider switched off or destroyed by an earlier handler of this step takes no further part.
            if (n.A.Id < 0 || n.B.Id < 0)
            {
                continue;
            }
            if (n.Trigger)
            {
                SendTrigger(world, n.A, n.B);
                if (n.B.Id >= 0 && n.A.Id >= 0)
                {
                    SendTrigger(world, n.B, n.A);
                }
            }
            else
            {
                SendCollision(world, n.A, n.B, n.Point, n.Normal, n.RelativeVelocity);
                if (n.B.Id >= 0 && n.A.Id >= 0)
                {
                    SendCollision(world, n.B, n.A, n.Point, -n.Normal, -n.RelativeVelocity);
                }
            }
        }
        notices.Clear();
    }

    private static void SendTrigger(World world, Collider self, Collider other)
    {
        GameObject owner = self.GameObject;
        SendTriggerTo(world, owner, other);
        Rigidbody? body = self.Body;
        if (body is not null && body.GameObject != owner)
        {
            SendTriggerTo(world, body.GameObject, other);
        }
    }

    private void SendCollision(World world, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject owner = self.GameObject;
        Rigidbody? body = self.Body;
        _collision.Set(other, point, normal, relativeVelocity);
        SendCollisionTo(world, owner);
        if (body is not null && body.GameObject != owner)
        {
            _collision.Set(other, point, normal, relativeVelocity);
            SendCollisionTo(world, body.GameObject);
        }
    }

    private static void SendTriggerTo(World world, GameObject go, Collider other)
    {
        List<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Running: true } b)
            {
                try
                {
                    b.OnTriggerEnter(other);
                }
                catch (Exception e) when (!world.RethrowExceptions)
                {
                    Log.Error($"[OnTriggerEnter] {b} threw: {e}");
                }
            }
        }
    }

    private void SendCollisionTo(World world, GameObject go)
    {
        List<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Running: true } b)
            {
                try
                {
                    b.OnCollisionEnter(_collision);
                }
                catch (Exception e) when (!world.RethrowExceptions)
                {
                    Log.Error($"[OnCollisionEnter] {b} threw: {e}");
                }
            }
        }
    }

    // An insertion sort: a step brings few new pairs, often already in order, and it allocates nothing.
    private static void SortByPair(Span<PhysicsNotice> notices)
    {
        for (int i = 1; i < notices.Length; i++)
        {
            PhysicsNotice n = notices[i];
            int j = i - 1;
            while (j >= 0 && notices[j].Key > n.Key)
            {
                notices[j + 1] = notices[j];
                j--;
            }
            notices[j + 1] = n;
        }
    }
}
