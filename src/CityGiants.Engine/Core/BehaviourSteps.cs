/*
 * Finds by reflection which step methods a behaviour type overrides, and caches the answer per
 * type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CityGiants.Engine.Core;

/// <summary>Which per-step hooks a behaviour type overrides, looked up once per type.</summary>
internal readonly record struct BehaviourSteps(bool Fixed, bool Frame, bool Late)
{
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> Cache = new();

    public static BehaviourSteps Of(Type type) => Cache.GetOrAdd(type, Inspect);

    private static BehaviourSteps Inspect(Type type) =>
        new(Overrides(type, "FixedUpdate"), Overrides(type, "Update"), Overrides(type, "LateUpdate"));

    private static bool Overrides(Type type, string name)
    {
        // Asking for no parameters keeps an overload such as Update(int) from making the lookup
        // ambiguous.
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method declared with new is its own base definition, so it fails; an override
        // inherited from an intermediate class passes.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
