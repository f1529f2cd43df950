using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Physics;

namespace CityGiants.Bench;

/// <summary>
/// A physics scene shaped like the game's city on 300 × 300 units: 1,000 resting building boxes
/// (6–12 units across, 8–24 tall, so each covers dozens of broad-phase cells), 400 walkers that are
/// trigger spheres without a body, moved by their transforms (about four in ten walk at any time,
/// the others stand), and 16 giants: bodies with a capsule and a trigger catch sphere of radius 2 to
/// 8 on a child, on seeded random courses that keep running into the buildings.
/// </summary>
internal static class PhysicsStreetsScene
{
    public const float Size = 300f;

    public static void Build(int seed)
    {
        var rng = new Random(seed);
        // A 20-unit street grid of 15 × 15 blocks, up to four or five buildings a block.
        int built = 0;
        for (int block = 0; block < 225 && built < 1000; block++)
        {
            float bx = 10f + block % 15 * 20f;
            float bz = 10f + block / 15 * 20f;
            for (int k = 0; k < 5 && built < 1000; k++)
            {
                if (k == 4 && block % 9 != 0)
                {
                    continue;
                }
                var go = new GameObject("building") { Layer = 9 };
                float w = 6f + (float)rng.NextDouble() * 6f;
                float h = 8f + (float)rng.NextDouble() * 16f;
                var offset = k == 4 ? Vector3.Zero : new Vector3((k % 2 - 0.5f) * 7f, 0f, (k / 2 - 0.5f) * 7f);
                go.Transform.Position = new Vector3(bx, 0f, bz) + offset;
                if (rng.Next(4) == 0)
                {
                    go.Transform.EulerAngles = new Vector3(0f, rng.Next(0, 45), 0f);
                }
                BoxCollider box = go.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, h / 2f, 0f);
                box.Size = new Vector3(w, h, w * 0.8f);
                built++;
            }
        }
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("walker");
            // On the pavements beside the streets.
            float along = (float)rng.NextDouble() * Size;
            float street = 1.5f + 20f * rng.Next(0, 15);
            go.Transform.Position = i % 2 == 0 ? new Vector3(along, 0f, street) : new Vector3(street, 0f, along);
            SphereCollider sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.3f;
            sphere.Center = new Vector3(0f, 0.3f, 0f);
            go.AddComponent<Walker>().Setup(rng, i % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ);
        }
        for (int i = 0; i < 16; i++)
        {
            var go = new GameObject("giant") { Layer = 8 };
            go.Transform.Position = new Vector3(1.5f + 20f * rng.Next(0, 15), 0f, (float)rng.NextDouble() * Size);
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            float angle = (float)rng.NextDouble() * MathF.Tau;
            body.Velocity = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 6f;
            go.AddComponent<PhysicsCityScene.Turner>();
            CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 1f;
            capsule.Height = 4f;
            capsule.Center = new Vector3(0f, 2f, 0f);
            var catcher = new GameObject("catcher");
            catcher.Transform.SetParent(go.Transform, worldPositionStays: false);
            SphereCollider sphere = catcher.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 2f + 6f * i / 15f;
            sphere.Center = new Vector3(0f, 0.6f, 0.4f);
        }
    }

    /// <summary>Walks up and down its pavement at 1.4 units a second, standing still now and then.</summary>
    internal sealed class Walker : Behaviour
    {
        private Vector3 _direction;
        private int _stepsLeft;
        private bool _walking;
        private int _seed;

        public void Setup(Random rng, Vector3 direction)
        {
            _direction = direction * (rng.Next(2) == 0 ? 1f : -1f);
            _seed = rng.Next();
            _walking = rng.Next(10) < 4;
            _stepsLeft = 1 + rng.Next(200);
        }

        protected override void FixedUpdate()
        {
            if (--_stepsLeft <= 0)
            {
                // A cheap repeatable draw: walk for 3 s of every 7 s or so, turning at the end of a walk.
                _seed = _seed * 1103515245 + 12345;
                _walking = !_walking;
                _stepsLeft = _walking ? 120 + (_seed >>> 24) : 180 + (_seed >>> 23 & 255);
                if (_walking)
                {
                    _direction = -_direction;
                }
            }
            if (_walking)
            {
                Vector3 p = Transform.Position + _direction * (1.4f * 0.02f);
                Transform.Position = Vector3.Clamp(p, Vector3.Zero, new Vector3(Size, 0f, Size));
            }
        }
    }
}
