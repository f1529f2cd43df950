using System.Numerics;
using System.Runtime.InteropServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Physics;

// Delivery of the step's notices, after the pair pass, so handlers may move, disable or destroy freely.
public sealed partial class PhysicsWorld
{
    private readonly List<Notice> _notices = [];
    private readonly Collision _collision = new(null!, default, default, default);

    private void DeliverNotices()
    {
        // Pair order, whatever order the broad phase found them in: the same scene plays the same way.
        SortByPair(CollectionsMarshal.AsSpan(_notices));
        // Handlers may trigger nothing that adds notices (no step runs inside one), but be safe on count.
        for (int i = 0; i < _notices.Count; i++)
        {
            Notice n = _notices[i];
            // A collider switched off or destroyed by an earlier handler of this step takes no further part.
            if (n.A.Id < 0 || n.B.Id < 0)
            {
                continue;
            }
            if (n.Trigger)
            {
                SendTrigger(n.A, n.B);
                if (n.B.Id >= 0 && n.A.Id >= 0)
                {
                    SendTrigger(n.B, n.A);
                }
            }
            else
            {
                SendCollision(n.A, n.B, n.Point, n.Normal, n.RelativeVelocity);
                if (n.B.Id >= 0 && n.A.Id >= 0)
                {
                    SendCollision(n.B, n.A, n.Point, -n.Normal, -n.RelativeVelocity);
                }
            }
        }
        _notices.Clear();
    }

    private void SendTrigger(Collider self, Collider other)
    {
        GameObject owner = self.GameObject;
        SendTriggerTo(owner, other);
        Rigidbody? body = self.Body;
        if (body is not null && body.GameObject != owner)
        {
            SendTriggerTo(body.GameObject, other);
        }
    }

    private void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject owner = self.GameObject;
        Rigidbody? body = self.Body;
        _collision.Set(other, point, normal, relativeVelocity);
        SendCollisionTo(owner);
        if (body is not null && body.GameObject != owner)
        {
            _collision.Set(other, point, normal, relativeVelocity);
            SendCollisionTo(body.GameObject);
        }
    }

    private void SendTriggerTo(GameObject go, Collider other)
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
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    Log.Error($"[OnTriggerEnter] {b} threw: {e}");
                }
            }
        }
    }

    private void SendCollisionTo(GameObject go)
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
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    Log.Error($"[OnCollisionEnter] {b} threw: {e}");
                }
            }
        }
    }

    private readonly record struct Notice(long Key, Collider A, Collider B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    // An insertion sort: a step brings few new pairs, often already in order, and it allocates nothing.
    private static void SortByPair(Span<Notice> notices)
    {
        for (int i = 1; i < notices.Length; i++)
        {
            Notice n = notices[i];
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
