using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;

namespace CityGiants.Bench;

/// <summary>
/// A city-sized physics scene on 250 × 250 units: 600 static colliders (520 building boxes on a
/// street grid, 76 tree capsules and 4 boundary walls) and 450 moving bodies (434 people and props,
/// 16 giants each with a trigger catch sphere of radius 2 to 8 on a child), all on seeded random
/// courses that keep running into the buildings.
/// </summary>
internal static class PhysicsCityScene
{
    public const float Size = 250f;

    public static void Build(int seed)
    {
        var rng = new Random(seed);
        int statics = 0;
        // Blocks of up to 4 on a 16-unit street grid (520 of the 900 places, spread evenly):
        // buildings of 4–6 units across, turned a little now and then.
        for (int slot = 0; slot < 900; slot++)
        {
            if ((slot + 1) * 520 / 900 == slot * 520 / 900)
            {
                continue;
            }
            int bx = slot / 60;
            int bz = slot / 4 % 15;
            int k = slot % 4;
            var go = new GameObject("building") { Layer = 9 };
            float x = 8f + bx * 16f + (k % 2) * 6f;
            float z = 8f + bz * 16f + (k / 2) * 6f;
            go.Transform.Position = new Vector3(x, 5f, z);
            if (rng.Next(5) == 0)
            {
                go.Transform.EulerAngles = new Vector3(0f, rng.Next(0, 45), 0f);
            }
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f + (float)rng.NextDouble() * 2f, 6f + (float)rng.NextDouble() * 5f, 4f + (float)rng.NextDouble() * 2f);
            statics++;
        }
        while (statics < 596)
        {
            var tree = new GameObject("tree") { Layer = 10 };
            tree.Transform.Position = new Vector3(2f + (float)rng.NextDouble() * (Size - 4f), 1.5f, 15.5f + 16f * rng.Next(0, 14));
            CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.4f;
            trunk.Height = 3f;
            statics++;
        }
        Wall(new Vector3(Size / 2f, 5f, -1f), new Vector3(Size + 4f, 10f, 2f));
        Wall(new Vector3(Size / 2f, 5f, Size + 1f), new Vector3(Size + 4f, 10f, 2f));
        Wall(new Vector3(-1f, 5f, Size / 2f), new Vector3(2f, 10f, Size + 4f));
        Wall(new Vector3(Size + 1f, 5f, Size / 2f), new Vector3(2f, 10f, Size + 4f));

        for (int i = 0; i < 450; i++)
        {
            bool giant = i < 16;
            var go = new GameObject(giant ? "giant" : "person") { Layer = giant ? 8 : 11 };
            go.Transform.Position = new Vector3(3f + (float)rng.NextDouble() * (Size - 6f), 1f, 3f + 16f * rng.Next(0, 15) + (float)rng.NextDouble() * 2f);
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            float angle = (float)rng.NextDouble() * MathF.Tau;
            float speed = giant ? 6f : 1.5f + (float)rng.NextDouble() * 2f;
            body.Velocity = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * speed;
            go.AddComponent<Turner>();
            if (giant)
            {
                CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 1f;
                capsule.Height = 4f;
                var catcher = new GameObject("catcher");
                catcher.Transform.SetParent(go.Transform, worldPositionStays: false);
                SphereCollider sphere = catcher.AddComponent<SphereCollider>();
                sphere.IsTrigger = true;
                sphere.Radius = 2f + 6f * i / 15f;
            }
            else if (i % 3 == 0)
            {
                go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
            }
            else
            {
                go.AddComponent<SphereCollider>().Radius = 0.35f;
            }
        }
    }

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("wall") { Layer = 12 };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Gives a body stopped by a wall a new course, so the scene keeps moving however long it runs.</summary>
    internal sealed class Turner : Behaviour
    {
        private Rigidbody _body = null!;
        private float _speed;

        protected override void Awake()
        {
            _body = GetComponent<Rigidbody>()!;
            _speed = _body.Velocity.Length();
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Vector3 v = _body.Velocity;
            Vector3 n = collision.Normal;
            Vector3 bounced = v - 2f * Vector3.Dot(v, n) * n;
            bounced.Y = 0f;
            _body.Velocity = VectorMath.Normalized(bounced + n) * _speed;
        }
    }
}
