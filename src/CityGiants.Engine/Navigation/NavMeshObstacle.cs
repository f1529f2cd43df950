using System.Numerics;
using CityGiants.Engine.Core;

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

    /// <summary>Cells this obstacle has carved.</summary>
    internal List<int> Carved { get; } = [];

    /// <summary>The navigation system that keeps the obstacle while it runs.</summary>
    internal NavigationSystem? RegisteredWith { get; set; }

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
        if (grid == _carvedGrid && Footprint(grid, margin, Carved, compare: true))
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
        grid.Carve(Carved, +1);
    }

    // The cells whose centres lie inside the box's ground footprint, widened by the margin, row by
    // row: added to cells, or (compare) checked against them in order; true when they are the same.
    private bool Footprint(NavGrid grid, float margin, List<int> cells, bool compare)
    {
        if (!_carving)
        {
            return cells.Count == 0;
        }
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
        int x0 = Math.Max(grid.CellX(centre.X - extent.X), 0);
        int x1 = Math.Min(grid.CellX(centre.X + extent.X), grid.Width - 1);
        int z0 = Math.Max(grid.CellZ(centre.Z - extent.Z), 0);
        int z1 = Math.Min(grid.CellZ(centre.Z + extent.Z), grid.Depth - 1);
        if (!compare && x1 >= x0 && z1 >= z0)
        {
            // Room for a shake that reaches one more row and column, so a step never grows the list.
            cells.EnsureCapacity((x1 - x0 + 3) * (z1 - z0 + 3));
        }
        var flatX = new Vector2(ax.X, ax.Z);
        var flatZ = new Vector2(az.X, az.Z);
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
