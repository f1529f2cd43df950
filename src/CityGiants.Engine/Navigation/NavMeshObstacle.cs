using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// A box that keeps agents out: while enabled (and carving), the walkable cells whose centres lie
/// inside its ground footprint are carved out. Disabling it frees them at once; enabling it blocks
/// them again. A moved obstacle carves its new place at the next fixed step.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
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

    private NavigationSystem System => GameObject.World.GetSystem<NavigationSystem>();

    private protected override void OnEngineEnable() => System.Register(this);

    private protected override void OnEngineDisable() => System.Unregister(this);

    private readonly List<int> _footprint = [];

    internal void RefreshIfMoved(NavGrid grid, float margin)
    {
        if (Transform.Version == _carvedVersion && grid == _carvedGrid)
        {
            return;
        }
        // A shaken building usually still covers the same cells: then nothing changes on the grid.
        if (grid == _carvedGrid)
        {
            Footprint(grid, margin, _footprint);
            if (SameCells(_footprint, Carved))
            {
                _carvedVersion = Transform.Version;
                return;
            }
        }
        Uncarve(grid);
        CarveInto(grid, margin);
    }

    internal void CarveInto(NavGrid grid, float margin)
    {
        _carvedVersion = Transform.Version;
        _carvedGrid = grid;
        Footprint(grid, margin, Carved);
        grid.Carve(Carved, +1);
    }

    private static bool SameCells(List<int> a, List<int> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }
        return true;
    }

    // The cells whose centres lie inside the box's ground footprint, widened by the margin.
    private void Footprint(NavGrid grid, float margin, List<int> cells)
    {
        cells.Clear();
        if (!_carving)
        {
            return;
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
        var flatX = new Vector2(ax.X, ax.Z);
        var flatZ = new Vector2(az.X, az.Z);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Vector3 c = grid.CellCenter(x, z);
                var d = new Vector2(c.X - centre.X, c.Z - centre.Z);
                if (MathF.Abs(Vector2.Dot(d, flatX)) <= hx && MathF.Abs(Vector2.Dot(d, flatZ)) <= hz)
                {
                    cells.Add(z * grid.Width + x);
                }
            }
        }
        // A footprint smaller than a cell still blocks the cell it stands in.
        int cx = grid.CellX(centre.X);
        int cz = grid.CellZ(centre.Z);
        if (cells.Count == 0 && grid.InGrid(cx, cz))
        {
            cells.Add(cz * grid.Width + cx);
        }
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
