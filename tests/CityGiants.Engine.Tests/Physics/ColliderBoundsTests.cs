using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

// The index works out a moved collider's bounds without building its whole shape; the two must
// agree to the last bit, or a pair could be dropped (or found) by the index's box test alone.
public sealed class ColliderBoundsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Kinds => new() { "sphere", "box", "capsule x", "capsule y", "capsule z", "flat capsule" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Bounds_worked_out_alone_match_the_whole_shape_under_a_turned_scaled_parent(string kind)
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(3.3f, -1.7f, 12.9f);
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        parent.Transform.LocalScale = new Vector3(1.3f, -0.6f, 2.1f);
        var go = new GameObject("thing");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0.4f, 1.1f, -2.3f);
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.5f, 0.9f);
        Collider collider = kind switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        switch (collider)
        {
            case SphereCollider sphere:
                sphere.Center = new Vector3(0.3f, -0.2f, 0.7f);
                sphere.Radius = 0.8f;
                break;
            case BoxCollider box:
                box.Center = new Vector3(0.3f, -0.2f, 0.7f);
                box.Size = new Vector3(1.9f, 0.7f, 3.1f);
                break;
            case CapsuleCollider capsule:
                capsule.Center = new Vector3(0.3f, -0.2f, 0.7f);
                capsule.Direction = kind == "capsule x" ? 0 : kind == "capsule z" ? 2 : 1;
                capsule.Radius = 0.6f;
                capsule.Height = kind == "flat capsule" ? 0.5f : 3.4f;
                break;
        }

        for (int pose = 0; pose < 3; pose++)
        {
            // The bounds first, before anything builds the shape for this pose.
            Bounds alone = collider.Bounds;
            Assert.Equal(collider.Shape.Bounds, alone);
            Assert.Equal(alone, collider.Bounds);
            parent.Transform.RotateWorld(new Vector3(13f, 71f, -29f));
            go.Transform.LocalScale = new Vector3(0.7f + pose, 1.4f, 0.9f);
        }
    }
}
