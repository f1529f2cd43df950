using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// The scene's ground area for walking: while it runs, the world's walkable grid covers
/// <see cref="Area"/> in cells of <see cref="CellSize"/> and obstacles carve it. Changing a setting
/// while it runs builds the grid again; when it stops (its scene unloads) the area goes with it.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private Bounds _area = new(Vector3.Zero, new Vector3(100f, 0f, 100f));
    private float _cellSize = 1f;
    private float _carveMargin;

    /// <summary>The ground rectangle (x and z) and the height (centre y) of the walkable plane.</summary>
    public Bounds Area
    {
        get => _area;
        set
        {
            _area = value;
            RebuildIfRunning();
        }
    }

    /// <summary>Edge of a grid cell in world units (default 1).</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            RebuildIfRunning();
        }
    }

    /// <summary>Extra border carved around every obstacle (default 0), so walkers keep clear of walls.</summary>
    public float CarveMargin
    {
        get => _carveMargin;
        set
        {
            _carveMargin = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            RebuildIfRunning();
        }
    }

    /// <summary>Builds the walkable grid again from <see cref="Area"/> and <see cref="CellSize"/>.</summary>
    public void BuildNavMesh()
    {
        NavigationSystem system = GameObject.World.GetSystem<NavigationSystem>();
        system.CarveMargin = _carveMargin;
        system.Build(_area, _cellSize);
        system.BuiltBy = this;
    }

    private protected override void OnEngineEnable() => BuildNavMesh();

    private protected override void OnEngineDisable()
    {
        NavigationSystem system = GameObject.World.GetSystem<NavigationSystem>();
        if (system.BuiltBy == this)
        {
            system.Clear();
        }
    }

    private void RebuildIfRunning()
    {
        if (Running)
        {
            BuildNavMesh();
        }
    }
}
