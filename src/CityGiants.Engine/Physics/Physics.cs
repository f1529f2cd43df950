using System.Numerics;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Physics;

/// <summary>
/// Game code's view of the current world's physics: ray casts into caller-owned buffers, overlap
/// queries, gravity and the layer matrix. Nothing here allocates.
/// </summary>
public static class Physics
{
    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = LayerMask.Everything;

    /// <summary>The mask queries use when none is given.</summary>
    public const int DefaultRaycastLayers = LayerMask.Everything;

    private static PhysicsWorld Current => World.Current.GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>Whether queries report trigger colliders unless told otherwise (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>True when the ray hits anything within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every hit of the ray within <paramref name="maxDistance"/> on layers of <paramref name="layerMask"/>,
    /// nearest first, written into <paramref name="hits"/> (the nearest ones when there are more than it holds).
    /// Returns the number written.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] hits, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastNonAlloc(origin, direction, hits, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="RaycastNonAlloc(Vector3, Vector3, RaycastHit[], float, int, QueryTriggerInteraction)"/>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] hits, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastNonAlloc(ray.Origin, ray.Direction, hits, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping the sphere, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>True when any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>Makes two layers pass through each other with no notices.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>True when the two layers ignore each other.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);
}
