using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// The world's walkable area and the things on it. Each fixed step, before physics: obstacles that
/// moved carve their new footprint, agents whose path a change of the area blocked plan again, and
/// agents walk. Queries (<see cref="SamplePosition"/>, <see cref="CalculatePath"/>) answer at once.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = [];
    // In registration order; one that leaves leaves a hole (null), closed once holes are half the
    // list, so a whole city's obstacles leaving one by one at a scene's end costs each the same.
    private readonly List<NavMeshObstacle?> _obstacles = [];
    private int _obstacleHoles;

    // Cell lists of destroyed obstacles, oldest first: the next load of a scene makes its obstacles
    // in the same order as the last, so each takes the list of the one that stood in its place.
    private readonly Queue<List<int>> _spareCellLists = [];
    // Obstacles whose pose changed since the last step, each once; the still ones cost a step nothing.
    private readonly List<NavMeshObstacle> _moved = [];
    private NavGrid? _grid;
    // Grids of earlier builds, kept for the next ones: a scene loaded again builds grids of the
    // same shapes (a surface's first build may be of its default area, before the scene sets its
    // own), and their arrays are the biggest a load would make. The oldest goes when a third comes.
    private NavGrid? _spare;
    private NavGrid? _older;

    /// <summary>Agents move before the physics step resolves contacts.</summary>
    public override int Order => 50;

    /// <summary>How far a path's start may be from the walkable area and still be moved onto it.</summary>
    public float StartSnapDistance { get; set; } = 5f;

    /// <summary>Extra border carved around every obstacle's footprint.</summary>
    public float CarveMargin { get; set; }

    /// <summary>True once a walkable area was built.</summary>
    public bool IsBuilt => _grid is not null;

    /// <summary>The ground area of the last build.</summary>
    public Bounds Area { get; private set; }

    /// <summary>Edge of a cell of the last build.</summary>
    public float CellSize => _grid?.CellSize ?? 0f;

    internal NavGrid? Grid => _grid;

    /// <summary>The surface whose build is current, if a surface made it.</summary>
    internal NavMeshSurface? BuiltBy { get; set; }

    /// <summary>
    /// Builds the walkable area over the ground rectangle of <paramref name="area"/> (x and z; the
    /// plane lies at the area's centre height) in square cells of <paramref name="cellSize"/>; every
    /// enabled obstacle carves its footprint into it.
    /// </summary>
    public void Build(Bounds area, float cellSize)
    {
        if (!float.IsFinite(cellSize) || cellSize <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be a positive number.");
        }
        if (!VectorMath.IsFinite(area.Center) || !VectorMath.IsFinite(area.Extents) || area.Size.X < cellSize || area.Size.Z < cellSize)
        {
            throw new ArgumentException($"The walkable area {area} must be at least one cell wide and deep.", nameof(area));
        }
        int width = (int)MathF.Ceiling(area.Size.X / cellSize - 1e-4f);
        int depth = (int)MathF.Ceiling(area.Size.Z / cellSize - 1e-4f);
        if ((long)width * depth > 16_000_000)
        {
            throw new ArgumentException($"The walkable area {area} at cell size {cellSize} has too many cells.", nameof(area));
        }
        Area = area;
        BuiltBy = null;
        NavGrid? previous = _grid;
        _grid = Reuse(ref _grid, area.Min, area.Center.Y, cellSize, width, depth)
            ?? Reuse(ref _spare, area.Min, area.Center.Y, cellSize, width, depth)
            ?? Reuse(ref _older, area.Min, area.Center.Y, cellSize, width, depth)
            ?? new NavGrid(area.Min, area.Center.Y, cellSize, width, depth);
        if (previous is not null && previous != _grid)
        {
            KeepSpare(previous);
        }
        foreach (NavMeshObstacle? obstacle in _obstacles)
        {
            obstacle?.Carved.Clear();
            obstacle?.CarveInto(_grid, CarveMargin);
        }
    }

    /// <summary>Forgets the walkable area; every query answers "none" until the next build.</summary>
    public void Clear()
    {
        if (_grid is not null)
        {
            KeepSpare(_grid);
        }
        _grid = null;
        BuiltBy = null;
        foreach (NavMeshObstacle? obstacle in _obstacles)
        {
            obstacle?.Carved.Clear();
        }
    }

    /// <summary>True when <paramref name="point"/> lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => _grid is not null && _grid.IsWalkable(_grid.CellX(point.X), _grid.CellZ(point.Z));

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>; a miss when there is none.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        if (_grid is null || !VectorMath.IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f
            || !_grid.SamplePosition(point, maxDistance, out Vector3 position, out float distance, out _))
        {
            hit = new NavMeshHit(point, float.PositiveInfinity, false);
            return false;
        }
        hit = new NavMeshHit(position, distance, true);
        return true;
    }

    /// <summary>
    /// Computes a path from <paramref name="source"/> to <paramref name="target"/> into
    /// <paramref name="path"/>: complete when it reaches the target, partial when the target cannot be
    /// reached (the path then ends at the reachable point nearest to it), invalid when the source is
    /// not on (or within <see cref="StartSnapDistance"/> of) the walkable area. True unless invalid.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        NavGrid? grid = _grid;
        if (grid is null || !VectorMath.IsFinite(source) || !VectorMath.IsFinite(target))
        {
            return false;
        }
        if (!grid.SamplePosition(source, MathF.Max(StartSnapDistance, 0f) + MathF.Abs(source.Y - grid.Height), out Vector3 start, out _, out int startCell))
        {
            return false;
        }
        int component = grid.ComponentOf(startCell);
        int tx = grid.CellX(target.X);
        int tz = grid.CellZ(target.Z);
        Vector3 end = target;
        int goalCell;
        NavMeshPathStatus status;
        if (grid.IsWalkable(tx, tz) && grid.ComponentOf(tz * grid.Width + tx) == component)
        {
            goalCell = tz * grid.Width + tx;
            status = NavMeshPathStatus.PathComplete;
        }
        else
        {
            goalCell = NearestInComponent(grid, target, component, out end);
            status = NavMeshPathStatus.PathPartial;
        }
        if (!grid.BuildCorners(start, startCell, end, goalCell, path.CornerList))
        {
            Log.Error($"[Navigation] No path between connected cells {startCell} and {goalCell}.");
            path.ClearCorners();
            return false;
        }
        path.Status = status;
        return true;
    }

    protected internal override void FixedStep()
    {
        NavGrid? grid = _grid;
        for (int i = 0; i < _moved.Count; i++)
        {
            NavMeshObstacle obstacle = _moved[i];
            obstacle.MoveQueued = false;
            if (grid is not null && obstacle.RegisteredWith == this)
            {
                obstacle.RefreshIfMoved(grid, CarveMargin);
            }
        }
        _moved.Clear();
        if (grid is null)
        {
            return;
        }
        float step = World.Clock.FixedDeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Walk(grid, step);
        }
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    internal void ObstacleMoved(NavMeshObstacle obstacle) => _moved.Add(obstacle);

    internal void Register(NavMeshObstacle obstacle)
    {
        if (obstacle.RegisteredWith == this)
        {
            return;
        }
        if (_obstacleHoles > 0 && _obstacles.Count == _obstacles.Capacity)
        {
            // Back at full room (a building standing again mid-round): close the holes rather than grow.
            CompactObstacles();
        }
        obstacle.RegistryIndex = _obstacles.Count;
        _obstacles.Add(obstacle);
        // An obstacle is queued at most once a step: room for every one registered, so a burst of
        // moved ones (shaking buildings) grows nothing mid-round.
        _moved.EnsureCapacity(_obstacles.Count);
        obstacle.RegisteredWith = this;
        obstacle.Transform.AddPoseListener(obstacle);
        if (_grid is not null)
        {
            obstacle.CarveInto(_grid, CarveMargin);
        }
    }

    internal void Unregister(NavMeshObstacle obstacle)
    {
        if (obstacle.RegisteredWith != this)
        {
            return;
        }
        int at = obstacle.RegistryIndex;
        if (at >= 0 && at < _obstacles.Count && ReferenceEquals(_obstacles[at], obstacle))
        {
            _obstacles[at] = null;
            _obstacleHoles++;
            if (_obstacleHoles > _obstacles.Count / 2)
            {
                CompactObstacles();
            }
        }
        obstacle.RegistryIndex = -1;
        obstacle.RegisteredWith = null;
        obstacle.Transform.RemovePoseListener(obstacle);
        if (_grid is not null)
        {
            obstacle.Uncarve(_grid);
        }
    }

    /// <summary>An empty cell list for a new obstacle, a spare one when there is one.</summary>
    internal List<int> TakeCellList() => _spareCellLists.TryDequeue(out List<int>? cells) ? cells : [];

    internal void GiveBackCellList(List<int> cells)
    {
        cells.Clear();
        _spareCellLists.Enqueue(cells);
    }

    // Closes the holes, keeping the order.
    private void CompactObstacles()
    {
        int write = 0;
        for (int read = 0; read < _obstacles.Count; read++)
        {
            if (_obstacles[read] is { } obstacle)
            {
                obstacle.RegistryIndex = write;
                _obstacles[write++] = obstacle;
            }
        }
        _obstacles.RemoveRange(write, _obstacles.Count - write);
        _obstacleHoles = 0;
    }

    protected internal override void Shutdown()
    {
        _agents.Clear();
        foreach (NavMeshObstacle? obstacle in _obstacles)
        {
            if (obstacle is not null)
            {
                obstacle.RegisteredWith = null;
                obstacle.RegistryIndex = -1;
                obstacle.Transform.RemovePoseListener(obstacle);
            }
        }
        _obstacles.Clear();
        _obstacleHoles = 0;
        _spareCellLists.Clear();
        foreach (NavMeshObstacle obstacle in _moved)
        {
            obstacle.MoveQueued = false;
        }
        _moved.Clear();
        _grid = null;
        _spare = null;
        _older = null;
    }

    // The grid in slot if it has this shape, reset as new and taken out of the slot.
    private static NavGrid? Reuse(ref NavGrid? slot, Vector3 min, float height, float cellSize, int width, int depth)
    {
        NavGrid? grid = slot;
        if (grid is null || !grid.Fits(min, height, cellSize, width, depth))
        {
            return null;
        }
        slot = null;
        grid.Reset();
        return grid;
    }

    private void KeepSpare(NavGrid grid)
    {
        _older = _spare ?? _older;
        _spare = grid;
    }

    // The cell of the start's region nearest to the target, searched in rings out from the target.
    private static int NearestInComponent(NavGrid grid, Vector3 target, int component, out Vector3 end)
    {
        int cx = Math.Clamp(grid.CellX(target.X), 0, grid.Width - 1);
        int cz = Math.Clamp(grid.CellZ(target.Z), 0, grid.Depth - 1);
        int best = -1;
        float bestSq = float.MaxValue;
        end = target;
        int maxRing = Math.Max(grid.Width, grid.Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float nearest = MathF.Max(0f, (ring - 1) * grid.CellSize);
            if (best >= 0 && nearest * nearest > bestSq)
            {
                break;
            }
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * Math.Max(ring, 1))
                {
                    if (!grid.InGrid(x, z))
                    {
                        continue;
                    }
                    int cell = z * grid.Width + x;
                    if (!grid.IsWalkable(cell) || grid.ComponentOf(cell) != component)
                    {
                        continue;
                    }
                    Vector3 q = grid.ClosestPointInCell(x, z, target);
                    float dSq = (q.X - target.X) * (q.X - target.X) + (q.Z - target.Z) * (q.Z - target.Z);
                    if (dSq < bestSq)
                    {
                        bestSq = dSq;
                        best = cell;
                        end = q;
                    }
                }
            }
        }
        return best;
    }
}
