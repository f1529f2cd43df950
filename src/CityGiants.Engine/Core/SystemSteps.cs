using System.Collections.Concurrent;
using System.Reflection;

namespace CityGiants.Engine.Core;

/// <summary>Which phase steps a system type overrides, looked up once per type; the others are empty and never called.</summary>
internal readonly record struct SystemSteps(bool Begin, bool Fixed, bool Frame, bool Late)
{
    private static readonly ConcurrentDictionary<Type, SystemSteps> Cache = new();

    public static SystemSteps Of(Type type) => Cache.GetOrAdd(type, Inspect);

    private static SystemSteps Inspect(Type type) =>
        new(Overrides(type, nameof(EngineSystem.BeginFrame)), Overrides(type, nameof(EngineSystem.FixedStep)),
            Overrides(type, nameof(EngineSystem.FrameStep)), Overrides(type, nameof(EngineSystem.LateFrameStep)));

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is null || method.DeclaringType != typeof(EngineSystem);
    }
}
