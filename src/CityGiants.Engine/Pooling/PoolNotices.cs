using System.Collections.Concurrent;
using System.Reflection;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Pooling;

/// <summary>
/// Sends a pool's spawn and despawn notices: calls the parameterless method of that name on every
/// component of a copy's hierarchy that has one. The call for each component type is bound once,
/// so a notice allocates nothing.
/// </summary>
internal static class PoolNotices
{
    public const string Spawn = "OnSpawn";
    public const string Despawn = "OnDespawn";

    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<object>?> Calls = new();
    private static readonly MethodInfo WrapMethod = typeof(PoolNotices).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Send(GameObject copy, string name, List<Component> buffer)
    {
        buffer.Clear();
        copy.GetComponentsInChildren(buffer, includeInactive: true);
        for (int i = 0; i < buffer.Count; i++)
        {
            Component component = buffer[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            Action<object>? call = Calls.GetOrAdd((component.GetType(), name), static key => Bind(key.Type, key.Name));
            if (call is null)
            {
                continue;
            }
            try
            {
                call(component);
            }
            catch (Exception e) when (!copy.World.RethrowExceptions)
            {
                Log.Error($"[Pool] {component}.{name} threw: {e}");
            }
        }
        buffer.Clear();
    }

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
