using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// A box that keeps agents out: while enabled (and carving), the walkable cells whose centres lie
/// inside its ground footprint are carved out. Disabling it frees them at once; enabling it blocks
/// them again. A moved obstacle carves its new place at the next fixed step.
/// </summary>
public sealed class NavMeshObstacle : Behaviour, IPoseListener
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carving = true;
    private int _carvedVersion = int.MinValue;
    private NavGrid? _carvedGrid;

    // The pose the carved cells were worked out for, and how far its centre may move along the
    // ground, turn and scale unchanged, before any cell centre could cross the footprint's edge
    // (0: no such promise, work the cells out again).
    private Vector3 _carvedCentre;
    private Quaternion _carvedRotation;
    private Vector3 _carvedScale;
    private float _carvedMargin;
    private float _slack;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Recarve();
        }
    }

    /// <summary>Full size of the box in the object's local space (default 1 × 1 × 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            Recarve();
        }
    }

    /// <summary>Whether the obstacle cuts its footprint out of the walkable area (default true).</summary>
    public bool Carving
    {
        get => _carving;
        set
        {
            _carving = value;
            Recarve();
        }
    }

    /// <summary>How far the obstacle may be moved along the ground, unturned and unscaled, and keep its carved cells without a check.</summary>
    internal float MoveSlack => _slack;

    private List<int>? _carved;

    /// <summary>Cells this obstacle has carved.</summary>
    internal List<int> Carved => _carved ??= [];

    /// <summary>The navigation system that keeps the obstacle while it runs.</summary>
    internal NavigationSystem? RegisteredWith { get; set; }

    /// <summary>The obstacle's place in that system's list (−1 while not registered).</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>True while the obstacle waits in the system's list of moved obstacles.</summary>
    internal bool MoveQueued { get; set; }

    IPoseListener? IPoseListener.NextPoseListener { get; set; }

    void IPoseListener.PoseChanged()
    {
        if (!MoveQueued && RegisteredWith is { } system)
        {
            MoveQueued = true;
            system.ObstacleMoved(this);
        }
    }

    private NavigationSystem System => GameObject.World.GetSystem<NavigationSystem>();

    // The cell list comes from the system's spares and goes back there: a city's obstacles made
    // again with each load of the city take the lists the last ones left, room and all.
    private protected override void OnEngineAwake() => _carved ??= System.TakeCellList();

    private protected override void OnEngineDestroy()
    {
        if (_carved is { } cells)
        {
            _carved = null;
            System.GiveBackCellList(cells);
        }
    }

    private protected override void OnEngineEnable() => System.Register(this);

    private protected override void OnEngineDisable() => System.Unregister(this);

    internal void RefreshIfMoved(NavGrid grid, float margin)
    {
        Transform t = Transform;
        if (t.Version == _carvedVersion && grid == _carvedGrid)
        {
            return;
        }
        // A shaken building usually still covers the same cells: then nothing changes on the grid.
        if (grid == _carvedGrid && (KeepsItsCells(margin) || Footprint(grid, margin, Carved, compare: true)))
        {
            _carvedVersion = t.Version;
            return;
        }
        Uncarve(grid);
        CarveInto(grid, margin);
    }

    internal void CarveInto(NavGrid grid, float margin)
    {
        _carvedVersion = Transform.Version;
        _carvedGrid = grid;
        Carved.Clear();
        Footprint(grid, margin, Carved, compare: false);
        // A footprint turned or tipped (a building falling) covers about as many cells, give or take
        // its rim: room for twice as many, so carving it mid-round grows no list.
        Carved.EnsureCapacity(2 * Carved.Count + 8);
        _slack = Carved.Count > 0 ? Slack(grid, margin) : 0f;
        grid.Carve(Carved, +1);
    }

    // Only moved along the ground, and by less than the slack: every cell centre is on the same side
    // of every edge as before, with room to spare for rounding, so the cells are the same.
    private bool KeepsItsCells(float margin)
    {
        if (_slack <= 0f || BitConverter.SingleToInt32Bits(margin) != BitConverter.SingleToInt32Bits(_carvedMargin))
        {
            return false;
        }
        Transform t = Transform;
        if (!VectorMath.BitEquals(t.Rotation, _carvedRotation) || !VectorMath.BitEquals(Vector3.Abs(t.LossyScale), _carvedScale))
        {
            return false;
        }
        Vector3 moved = t.TransformPoint(_center) - _carvedCentre;
        return moved.X * moved.X + moved.Z * moved.Z < _slack * _slack;
    }

    // How far the centre may move along the ground before a cell centre crosses an edge of the
    // footprint: the least distance from an edge of any cell centre in the footprint's range, and of
    // one more ring around it (cells a move could bring into range), less a margin for rounding;
    // at most half a cell, so a move brings at most that ring into range. 0 when the footprint
    // stands in a single cell by the small-footprint rule.
    private float Slack(NavGrid grid, float margin)
    {
        Transform t = Transform;
        _carvedMargin = margin;
        _carvedRotation = t.Rotation;
        _carvedScale = Vector3.Abs(t.LossyScale);
        _carvedCentre = t.TransformPoint(_center);
        Shape shape = ShapeOf(grid, margin);
        if (shape.X1 < shape.X0 || shape.Z1 < shape.Z0)
        {
            return 0f;
        }
        int x0 = Math.Max(shape.X0 - 1, 0);
        int x1 = Math.Min(shape.X1 + 1, grid.Width - 1);
        int z0 = Math.Max(shape.Z0 - 1, 0);
        int z1 = Math.Min(shape.Z1 + 1, grid.Depth - 1);
        float cellSize = grid.CellSize;
        float least = 0.5f * cellSize;
        bool anyInside = false;
        for (int z = z0; z <= z1; z++)
        {
            float dz = grid.Min.Z + (z + 0.5f) * cellSize - shape.Centre.Z;
            for (int x = x0; x <= x1; x++)
            {
                var d = new Vector2(grid.Min.X + (x + 0.5f) * cellSize - shape.Centre.X, dz);
                float a = MathF.Abs(Vector2.Dot(d, shape.FlatX)) - shape.HalfX;
                float b = MathF.Abs(Vector2.Dot(d, shape.FlatZ)) - shape.HalfZ;
                bool inside = a <= 0f && b <= 0f;
                // Cells of the ring lie outside the bounds; only cells in range count as carved.
                anyInside |= inside && x >= shape.X0 && x <= shape.X1 && z >= shape.Z0 && z <= shape.Z1;
                least = MathF.Min(least, inside ? MathF.Min(-a, -b) : MathF.Max(a, b));
            }
        }
        if (!anyInside)
        {
            return 0f;
        }
        // Rounding in the cell tests grows with the size of the coordinates.
        float size = MathF.Max(MathF.Max(MathF.Abs(shape.Centre.X), MathF.Abs(shape.Centre.Z)),
            MathF.Max(MathF.Abs(grid.Min.X), MathF.Abs(grid.Min.Z)) + cellSize * MathF.Max(grid.Width, grid.Depth));
        float slack = least - (1e-3f + 1e-5f * size);
        return slack > 0f ? slack : 0f;
    }

    // The cells whose centres lie inside the box's ground footprint, widened by the margin, row by
    // row: added to cells, or (compare) checked against them in order; true when they are the same.
    private bool Footprint(NavGrid grid, float margin, List<int> cells, bool compare)
    {
        if (!_carving)
        {
            return cells.Count == 0;
        }
        Shape shape = ShapeOf(grid, margin);
        Vector3 centre = shape.Centre;
        float hx = shape.HalfX;
        float hz = shape.HalfZ;
        int x0 = shape.X0;
        int x1 = shape.X1;
        int z0 = shape.Z0;
        int z1 = shape.Z1;
        if (!compare && x1 >= x0 && z1 >= z0)
        {
            // Room for a shake that reaches one more row and column, so a step never grows the list.
            cells.EnsureCapacity((x1 - x0 + 3) * (z1 - z0 + 3));
        }
        Vector2 flatX = shape.FlatX;
        Vector2 flatZ = shape.FlatZ;
        int count = 0;
        int width = grid.Width;
        float cellSize = grid.CellSize;
        float minX = grid.Min.X;
        float minZ = grid.Min.Z;
        // Cell centres worked out as the grid's CellCenter does, a row at a time.
        for (int z = z0; z <= z1; z++)
        {
            float dz = minZ + (z + 0.5f) * cellSize - centre.Z;
            for (int x = x0; x <= x1; x++)
            {
                var d = new Vector2(minX + (x + 0.5f) * cellSize - centre.X, dz);
                if (MathF.Abs(Vector2.Dot(d, flatX)) <= hx && MathF.Abs(Vector2.Dot(d, flatZ)) <= hz
                    && !Emit(z * width + x, cells, compare, ref count))
                {
                    return false;
                }
            }
        }
        // A footprint smaller than a cell still blocks the cell it stands in.
        int cx = grid.CellX(centre.X);
        int cz = grid.CellZ(centre.Z);
        if (count == 0 && grid.InGrid(cx, cz) && !Emit(cz * grid.Width + cx, cells, compare, ref count))
        {
            return false;
        }
        return count == cells.Count;
    }

    // The box's ground footprint, widened by the margin: its centre, its half sizes along its own
    // ground axes, and the range of cells its bounds cover.
    private Shape ShapeOf(NavGrid grid, float margin)
    {
        Transform t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Quaternion rotation = t.Rotation;
        Vector3 centre = t.TransformPoint(_center);
        Vector3 half = _size * scale * 0.5f;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, rotation);
        float hx = half.X + margin;
        float hz = half.Z + margin;
        Vector3 extent = Vector3.Abs(ax) * hx + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * hz;
        return new Shape(
            centre, hx, hz, new Vector2(ax.X, ax.Z), new Vector2(az.X, az.Z),
            Math.Max(grid.CellX(centre.X - extent.X), 0),
            Math.Min(grid.CellX(centre.X + extent.X), grid.Width - 1),
            Math.Max(grid.CellZ(centre.Z - extent.Z), 0),
            Math.Min(grid.CellZ(centre.Z + extent.Z), grid.Depth - 1));
    }

    private readonly record struct Shape(Vector3 Centre, float HalfX, float HalfZ, Vector2 FlatX, Vector2 FlatZ, int X0, int X1, int Z0, int Z1);

    private static bool Emit(int cell, List<int> cells, bool compare, ref int count)
    {
        if (!compare)
        {
            cells.Add(cell);
        }
        else if (count >= cells.Count || cells[count] != cell)
        {
            return false;
        }
        count++;
        return true;
    }

    internal void Uncarve(NavGrid grid)
    {
        if (grid == _carvedGrid)
        {
            grid.Carve(Carved, -1);
        }
        Carved.Clear();
        _carvedGrid = null;
    }

    private void Recarve()
    {
        if (!Running)
        {
            return;
        }
        NavigationSystem system = System;
        if (system.Grid is { } grid)
        {
            Uncarve(grid);
            CarveInto(grid, system.CarveMargin);
        }
    }
}
