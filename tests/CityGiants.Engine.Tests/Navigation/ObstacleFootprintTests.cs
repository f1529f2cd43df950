/*
 * Compares the cells that obstacles carve with a footprint worked out independently from the
 * transform. Each trial puts an obstacle under a turned and scaled parent and checks it as first
 * carved. It then moves the parent or the child, lets one fixed step pass and checks again, and at
 * the end destroys both and expects a free grid. NavMesh is read through the host's world, so the
 * host has to exist and the area be built before any obstacle is added.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Navigation;

namespace CityGiants.Engine.Tests.Navigation;

// The cells an obstacle carves, against the footprint worked out in doubles: a cell is carved when
// its centre lies inside the box's ground rectangle (turned, scaled by the object and its parents,
// widened by the margin), and a footprint that holds no centre carves the cell under its middle.
public sealed class ObstacleFootprintTests : IDisposable
{
    /// <summary>
    /// Cells are 1 wide and the grid's corner is at zero, so the whole part of a world coordinate
    /// is also the cell's column or row.
    /// </summary>
    private const int Side = 30;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // seed, carve margin
    [InlineData(1, 0f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.25f)]
    [InlineData(4, 1f)]
    public void Carved_cells_are_those_whose_centres_lie_in_the_footprint_fresh_and_after_each_move(int seed, float margin)
    {
        var rng = new Random(seed);
        NavigationSystem navigation = _host.World.GetSystem<NavigationSystem>();
        // Set before the build and before any obstacle exists, so every carve in the test uses the
        // same margin.
        navigation.CarveMargin = margin;
        navigation.Build(Bounds.FromMinMax(Vector3.Zero, new Vector3(Side, 0f, Side)), 1f);
        for (int trial = 0; trial < 12; trial++)
        {
            var block = new GameObject("block");
            block.Transform.Position = new Vector3(Range(rng, 10f, 20f), 0f, Range(rng, 10f, 20f));
            block.Transform.Rotation = Yaw(Range(rng, 0f, 360f));
            block.Transform.LocalScale = new Vector3(Range(rng, 0.5f, 2f), 1f, Range(rng, 0.5f, 2f));
            var go = new GameObject("building");
            go.Transform.SetParent(block.Transform, false);
            go.Transform.LocalPosition = new Vector3(Range(rng, -2f, 2f), 0f, Range(rng, -2f, 2f));
            go.Transform.LocalRotation = rng.Next(3) == 0 ? Yaw(Range(rng, 0f, 90f)) : Quaternion.Identity;
            NavMeshObstacle obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Center = new Vector3(Range(rng, -1f, 1f), 2f, Range(rng, -1f, 1f));
            // Now and then one smaller than a cell.
            obstacle.Size = rng.Next(4) == 0 ? new Vector3(0.3f, 4f, 0.3f) : new Vector3(Range(rng, 1f, 7f), 4f, Range(rng, 1f, 7f));
            // No step has run yet: setting the centre and the size after the component was added
            // must already have carved.
            AssertCarvesItsFootprint(obstacle, margin, $"trial {trial}");

            for (int move = 0; move < 6; move++)
            {
                // Moving the parent has to carry through to the child's footprint just as moving
                // the child does.
                Transform moved = rng.Next(2) == 0 ? block.Transform : go.Transform;
                // Mostly a shake, now and then a real move or a turn.
                moved.Position += rng.Next(3) == 0
                    ? new Vector3(Range(rng, -3f, 3f), 0f, Range(rng, -3f, 3f))
                    : new Vector3(Range(rng, -0.2f, 0.2f), Range(rng, -0.2f, 0.2f), Range(rng, -0.2f, 0.2f));
                if (rng.Next(4) == 0)
                {
                    moved.Rotation = Yaw(Range(rng, 0f, 360f));
                }
                // A changed transform reaches the grid at the next fixed step, so checking earlier
                // would see the old cells.
                _host.StepFixed(1);
                AssertCarvesItsFootprint(obstacle, margin, $"trial {trial}, move {move}");
            }
            // Destroying the parent takes the building with it. The grid must be wholly free
            // afterwards, or leftovers would spoil the next trial.
            GameObject.Destroy(block);
            _host.StepFrames(1);
            for (int i = 0; i < Side * Side; i++)
            {
                Assert.True(NavMesh.IsWalkable(CellCentre(i)), $"trial {trial}: cell {i} still carved after the building went");
            }
        }
    }

    private static void AssertCarvesItsFootprint(NavMeshObstacle obstacle, float margin, string when)
    {
        Transform t = obstacle.Transform;
        Vector3 centre = t.TransformPoint(obstacle.Center);
        // A footprint's extent has no sign, so a mirrored scale has to count by its size.
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 ax = Vector3.Transform(Vector3.UnitX, t.Rotation);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        // The margin is added after scaling, so it is in world units: size 3 at scale 2 with
        // margin 0.5 gives a half width of 3.5.
        double hx = obstacle.Size.X * scale.X * 0.5 + margin;
        double hz = obstacle.Size.Z * scale.Z * 0.5 + margin;
        var expected = new bool[Side * Side];
        bool any = false;
        for (int i = 0; i < expected.Length; i++)
        {
            Vector3 c = CellCentre(i);
            double dx = c.X - (double)centre.X;
            double dz = c.Z - (double)centre.Z;
            // The offset from the centre is measured along the box's own turned axis. Zero or less
            // means inside that pair of sides, and the centre must be inside both pairs.
            double u = Math.Abs(dx * ax.X + dz * ax.Z) - hx;
            double v = Math.Abs(dx * az.X + dz * az.Z) - hz;
            if (Math.Abs(u) < 1e-3 || Math.Abs(v) < 1e-3)
            {
                // On the edge: either way is right, so this cell is not checked.
                expected[i] = !NavMesh.IsWalkable(c);
                // A carved edge cell counts as a hit, so the cell under the middle is not expected
                // as well.
                any |= expected[i];
                continue;
            }
            expected[i] = u <= 0 && v <= 0;
            any |= expected[i];
        }
        int cx = (int)MathF.Floor(centre.X);
        int cz = (int)MathF.Floor(centre.Z);
        // The cast turns a negative index into a huge number, so one comparison covers both ends.
        // A middle off the grid adds no cell.
        if (!any && (uint)cx < Side && (uint)cz < Side)
        {
            expected[cz * Side + cx] = true;
        }
        for (int i = 0; i < expected.Length; i++)
        {
            // Expected is true for carved and IsWalkable is true for free, so the two must differ
            // in every cell.
            Assert.True(expected[i] != NavMesh.IsWalkable(CellCentre(i)), $"{when}: cell ({i % Side}, {i / Side}) should be {(expected[i] ? "carved" : "free")}");
        }
    }

    /// <summary>
    /// Cell 65 is column 5 of row 2, so its centre is (5.5, 0, 2.5).
    /// </summary>
    private static Vector3 CellCentre(int cell) => new(cell % Side + 0.5f, 0f, cell / Side + 0.5f);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
