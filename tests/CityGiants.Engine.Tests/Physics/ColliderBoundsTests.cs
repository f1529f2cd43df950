/*
 * Compares two ways a collider gives its bounds: asked for directly, and read from the shape it
 * builds. Each test makes a collider with Make, changes its pose or its parameters, reads Bounds
 * first and Shape second, and demands exact equality. That order matters, since a shape built
 * beforehand could hide a wrong shortcut. One test uses a few fixed poses under a skewing parent,
 * the other a seeded run of moves in which Reshape also changes the collider itself.
 */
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
    /// <summary>
    /// xUnit makes a new instance of the class for every case, so each case starts with its own
    /// host and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Make matches only sphere and box by name; the rest become capsules, told apart by axis and
    /// height.
    /// </summary>
    private static readonly string[] KindNames = ["sphere", "box", "capsule x", "capsule y", "capsule z", "flat capsule"];

    public static TheoryData<string> Kinds => new(KindNames);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Bounds_worked_out_alone_match_the_whole_shape_under_a_turned_scaled_parent(string kind)
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(3.3f, -1.7f, 12.9f);
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        // The uneven scale over a turned child shears the child's axes, and the negative y mirrors
        // them, so bounds that merely scaled the child's size would come out wrong.
        parent.Transform.LocalScale = new Vector3(1.3f, -0.6f, 2.1f);
        var go = new GameObject("thing");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0.4f, 1.1f, -2.3f);
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.5f, 0.9f);
        Collider collider = Make(go, kind);

        for (int pose = 0; pose < 3; pose++)
        {
            // The bounds first, before anything builds the shape for this pose.
            Bounds alone = collider.Bounds;
            Assert.Equal(collider.Shape.Bounds, alone);
            // Asked again once the shape exists, the bounds must still be the same.
            Assert.Equal(alone, collider.Bounds);
            parent.Transform.RotateWorld(new Vector3(13f, 71f, -29f));
            // Poses 1 and 2 see a local x scale of 0.7 and 1.7, so both rotation and scale differ
            // from the pose before.
            go.Transform.LocalScale = new Vector3(0.7f + pose, 1.4f, 0.9f);
        }
    }

    // A walker mostly steps without turning, and turns back to headings it had before: the part of
    // the bounds kept from the last turn must be dropped exactly when the rotation, the scale or a
    // shape parameter changed, whoever moved it (the object or its parent).
    [Theory]
    [MemberData(nameof(KindsAndSeeds))]
    public void Bounds_stay_exact_through_steps_turns_back_and_shape_changes(string kind, int seed)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("walker");
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Collider collider = Make(go, kind);
        // A small fixed set, so that the walker keeps coming back to rotations it has already had.
        Quaternion[] headings = [Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(0.9f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(-2.3f, 0.4f, 0.1f)];
        var rng = new Random(seed);
        for (int step = 0; step < 300; step++)
        {
            // Four draws in ten step the walker; 9 matches no case, so the same pose is asked for
            // again.
            int op = rng.Next(10);
            // x and z stay within ±0.15 and y between 0 and 0.03. It is drawn on every step, even
            // when the operation does not use it.
            var delta = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.1f, (float)rng.NextDouble() - 0.5f) * 0.3f;
            switch (op)
            {
                case < 4:
                    go.Transform.Position += delta;
                    break;
                case 4:
                    parent.Transform.Position += delta * 10f;
                    break;
                case 5:
                    go.Transform.Rotation = headings[rng.Next(headings.Length)];
                    break;
                case 6:
                    parent.Transform.Rotation = headings[rng.Next(headings.Length)];
                    break;
                case 7:
                    go.Transform.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(0.6f, 1.3f, 0.6f);
                    break;
                case 8:
                    Reshape(collider, rng);
                    break;
            }
            // The bounds first, before anything builds the shape for this pose.
            Bounds alone = collider.Bounds;
            Assert.Equal(collider.Shape.Bounds, alone);
        }
    }

    public static TheoryData<string, int> KindsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (string kind in KindNames)
        {
            // Six kinds by two seeds give twelve cases.
            data.Add(kind, 1);
            data.Add(kind, 2);
        }
        return data;
    }

    private static Collider Make(GameObject go, string kind)
    {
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
                // Both "capsule y" and "flat capsule" end up on axis 1.
                capsule.Direction = kind == "capsule x" ? 0 : kind == "capsule z" ? 2 : 1;
                capsule.Radius = 0.6f;
                // A height of 0.5 is less than twice the radius, 1.2, so the flat capsule has no
                // straight part between its caps.
                capsule.Height = kind == "flat capsule" ? 0.5f : 3.4f;
                break;
        }
        return collider;
    }

    /// <summary>
    /// Sets one parameter, picked by the seeded generator, to one of a few values. The value may
    /// equal the current one, so a set that changes nothing is covered too.
    /// </summary>
    private static void Reshape(Collider collider, Random rng)
    {
        var center = new Vector3(rng.Next(3) * 0.25f, 0.45f, 0f);
        switch (collider)
        {
            // When the guard fails, the next sphere case takes over, so one draw decides between
            // radius and centre.
            case SphereCollider sphere when rng.Next(2) == 0:
                sphere.Radius = 0.3f + rng.Next(3) * 0.2f;
                break;
            case SphereCollider sphere:
                sphere.Center = center;
                break;
            case BoxCollider box when rng.Next(2) == 0:
                box.Size = new Vector3(1f + rng.Next(3), 2f, 0.5f);
                break;
            case BoxCollider box:
                box.Center = center;
                break;
            case CapsuleCollider capsule:
                switch (rng.Next(4))
                {
                    case 0:
                        // Gives 0.2, 0.5 or 0.8; with a height of 0.5 the last two leave no
                        // straight part.
                        capsule.Radius = 0.2f + rng.Next(3) * 0.3f;
                        break;
                    case 1:
                        capsule.Height = 0.5f + rng.Next(3) * 1.5f;
                        break;
                    case 2:
                        capsule.Direction = rng.Next(3);
                        break;
                    default:
                        capsule.Center = center;
                        break;
                }
                break;
        }
    }
}
