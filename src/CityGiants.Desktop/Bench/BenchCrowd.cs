/*
 * Creates simple figures and moves them along the layout's walk points, so a benchmark has a known
 * amount of movement and drawing. The constructor builds every figure from mesh pieces, puts it at
 * a point near the start and records its route in a Walker. The owner must then call Step once per
 * frame; it carries each figure along its current link and picks the next link on arrival.
 * Randomness is used only during construction and has a fixed seed, so equal layouts, counts and
 * time steps give equal motion.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Game.Scenes;

namespace CityGiants.Desktop.Bench;

/// <summary>
/// Stand-ins for a full round's moving figures: walkers (body and head) strolling between linked
/// walk points, and giants (body, head, arms, legs) walking the streets, all with blob shadows.
/// </summary>
internal sealed class BenchCrowd
{
    private static readonly Material Skin = new("Skin", new Color(0.75f, 0.75f, 0.78f));
    private static readonly Material GiantSkin = new("GiantSkin", new Color(0.95f, 0.45f, 0.35f));

    private readonly List<Walker> _walkers = [];
    private readonly CityLayout _layout;

    public BenchCrowd(CityLayout layout, int walkers, int giants)
    {
        _layout = layout;
        // Walkers and giants draw from this one sequence in turn, so changing the walker count
        // also changes where the giants start and how large they are.
        var rng = new Rng(99);
        for (int i = 0; i < walkers + giants; i++)
        {
            bool giant = i >= walkers;
            // Near the start, where the camera looks, as in a round.
            int from = Nearest(layout, new Vector3(rng.NextFloat(-70f, 70f), 0f, rng.NextFloat(-60f, 80f)));
            var go = new GameObject(giant ? "Bench giant" : "Bench walker");
            float size = giant ? rng.NextFloat(2.2f, 4.5f) : 1f;
            go.Transform.LocalScale = new Vector3(size);
            Build(go, giant);
            // Takes the first neighbour as the first goal, so a chosen walk point must have at
            // least one. The random T starts figures part-way along their link instead of all at
            // its beginning.
            _walkers.Add(new Walker(go.Transform, from, layout.WalkPoints[from].Neighbours[0], rng.NextFloat(0f, 1f), giant ? 3f : 1.6f));
        }
    }

    public void Step(float dt)
    {
        for (int i = 0; i < _walkers.Count; i++)
        {
            Walker w = _walkers[i];
            Vector3 a = _layout.WalkPoints[w.From].Position;
            Vector3 b = _layout.WalkPoints[w.To].Position;
            // The floor of 0.1 prevents a division by zero when two linked points coincide.
            float length = MathF.Max(0.1f, Vector3.Distance(a, b));
            // T is a fraction of the link, so distance is divided by length: at speed 1.6 a link
            // of 8 units advances 1.6 / 60 / 8 = 0.0033 per frame and takes 300 frames, or 5
            // seconds.
            w.T += w.Speed * dt / length;
            if (w.T >= 1f)
            {
                IReadOnlyList<int> next = _layout.WalkPoints[w.To].Neighbours;
                // Chooses by arithmetic instead of a random number, which keeps runs repeatable:
                // from 3 to 5 with three neighbours gives 8 % 3 = 2, the third one. It must run
                // before From is overwritten below.
                int pick = next[(w.From + w.To) % next.Count];
                w.From = w.To;
                w.To = pick == w.From ? next[0] : pick;
                // Distance beyond the end of the link is dropped, so the figure stands exactly on
                // the reached point for this frame.
                w.T = 0f;
                a = b;
                b = _layout.WalkPoints[w.To].Position;
            }
            w.Body.Position = Vector3.Lerp(a, b, w.T);
            w.Body.Rotation = VectorMath.LookRotation(b - a);
            // Walker is a struct and w is a copy; without writing it back the progress would be
            // lost.
            _walkers[i] = w;
        }
    }

    /// <summary>
    /// Piece offsets and sizes are in the figure's own units, so the scale set on the root enlarges
    /// the whole giant. Only the body gets a blob shadow, giving one per figure.
    /// </summary>
    private static void Build(GameObject go, bool giant)
    {
        Transform t = go.Transform;
        Material skin = giant ? GiantSkin : Skin;
        MeshRenderer body = Piece(t, Meshes.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f, 0.42f, 0.32f), skin);
        body.BlobShadow = true;
        Piece(t, Meshes.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.34f), skin);
        if (giant)
        {
            Piece(t, Meshes.Capsule, new Vector3(-0.38f, 1.05f, 0f), new Vector3(0.16f, 0.3f, 0.16f), skin);
            Piece(t, Meshes.Capsule, new Vector3(0.38f, 1.05f, 0f), new Vector3(0.16f, 0.3f, 0.16f), skin);
            Piece(t, Meshes.Capsule, new Vector3(-0.14f, 0.35f, 0f), new Vector3(0.18f, 0.3f, 0.18f), skin);
            Piece(t, Meshes.Capsule, new Vector3(0.14f, 0.35f, 0f), new Vector3(0.18f, 0.3f, 0.18f), skin);
        }
    }

    private static MeshRenderer Piece(Transform parent, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var go = new GameObject("Part");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Compares squared distances, which sort the same way as real ones and need no square root.
    /// Ties keep the lower index, and an empty list yields 0, so the layout needs at least one walk
    /// point.
    /// </summary>
    private static int Nearest(CityLayout layout, Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < layout.WalkPoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(layout.WalkPoints[i].Position, p);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private struct Walker(Transform body, int from, int to, float t, float speed)
    {
        public Transform Body = body;
        public int From = from;
        public int To = to;
        public float T = t;
        public float Speed = speed;
    }
}
