using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Navigation;

/// <summary>
/// The scene's ground area for walking: when it starts running it builds the world's walkable grid
/// over <see cref="Area"/> in cells of <see cref="CellSize"/>; obstacles then carve it.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>The ground rectangle (x and z) and the height (centre y) of the walkable plane.</summary>
    public Bounds Area { get; set; } = new(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(100f, 0f, 100f));

    /// <summary>Edge of a grid cell in world units (default 1).</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Extra border carved around every obstacle (default 0).</summary>
    public float CarveMargin { get; set; }

    /// <summary>Builds the walkable grid again from <see cref="Area"/> and <see cref="CellSize"/>.</summary>
    public void BuildNavMesh()
    {
        NavigationSystem system = GameObject.World.GetSystem<NavigationSystem>();
        system.CarveMargin = CarveMargin;
        system.Build(Area, CellSize);
        system.BuiltBy = this;
    }

    private protected override void OnEngineEnable() => BuildNavMesh();

    // The area goes with the scene object that made it (a scene unloading takes its ground along).
    private protected override void OnEngineDisable()
    {
        NavigationSystem system = GameObject.World.GetSystem<NavigationSystem>();
        if (system.BuiltBy == this)
        {
            system.Clear();
        }
    }
}
