using System.Collections.Concurrent;
using System.Reflection;

namespace CityGiants.Engine.Pooling;

/// <summary>
/// The spawn and despawn notice calls of one component type, bound once per type; each component
/// keeps its type's pair, so a notice looks nothing up.
/// </summary>
internal sealed class PoolNoticeCalls
{
    private static readonly ConcurrentDictionary<Type, PoolNoticeCalls> ByType = new();
    private static readonly MethodInfo WrapMethod = typeof(PoolNoticeCalls).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    private PoolNoticeCalls(Type type)
    {
        Spawn = Bind(type, PoolNotices.Spawn);
        Despawn = Bind(type, PoolNotices.Despawn);
    }

    /// <summary>The type's parameterless <c>OnSpawn</c>, or null.</summary>
    public Action<object>? Spawn { get; }

    /// <summary>The type's parameterless <c>OnDespawn</c>, or null.</summary>
    public Action<object>? Despawn { get; }

    public static PoolNoticeCalls Of(Type type) => ByType.GetOrAdd(type, static t => new PoolNoticeCalls(t));

    private static Action<object>? Bind(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }
        if (method.ReturnType != typeof(void))
        {
            return target => method.Invoke(target, null);
        }
        Delegate typed = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(type), method);
        return (Action<object>)WrapMethod.MakeGenericMethod(type).Invoke(null, [typed])!;
    }

    private static Action<object> Wrap<T>(Action<T> call) => target => call((T)target);
}
