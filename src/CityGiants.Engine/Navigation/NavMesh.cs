using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Navigation;

/// <summary>Game code's view of the current world's walkable area.</summary>
public static class NavMesh
{
    /// <summary>Area mask of every area (the walkable grid has one area).</summary>
    public const int AllAreas = -1;

    private static NavigationSystem Current => World.Current.GetSystem<NavigationSystem>();

    /// <summary>True once the scene built its walkable area.</summary>
    public static bool IsBuilt => Current.IsBuilt;

    /// <summary>Builds the walkable area over the ground rectangle of <paramref name="area"/> in cells of <paramref name="cellSize"/>.</summary>
    public static void Build(Bounds area, float cellSize = 1f) => Current.Build(area, cellSize);

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>
    /// (straight-line distance); false, with <see cref="NavMeshHit.Hit"/> false, when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas) =>
        Current.SamplePosition(sourcePosition, out hit, maxDistance);

    /// <summary>Computes a path into <paramref name="path"/>; true when it is complete or partial, false when invalid.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        Current.CalculatePath(sourcePosition, targetPosition, path);

    /// <summary>Computes a path into <paramref name="path"/>; true when it is complete or partial, false when invalid.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        Current.CalculatePath(sourcePosition, targetPosition, path);

    /// <summary>True when <paramref name="point"/> lies over a walkable cell.</summary>
    public static bool IsWalkable(Vector3 point) => Current.IsWalkable(point);
}
