using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Pooling;

/// <summary>
/// Sends a pool's spawn and despawn notices: calls the parameterless method of that name on every
/// component of a copy's hierarchy that has one. The calls of each component type are bound once
/// (<see cref="PoolNoticeCalls"/>) and each component keeps them, so a notice allocates nothing.
/// </summary>
internal static class PoolNotices
{
    public const string Spawn = "OnSpawn";
    public const string Despawn = "OnDespawn";

    public static void Send(GameObject copy, bool spawn, List<Component> buffer)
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
            PoolNoticeCalls calls = component.PoolNoticeCalls ??= PoolNoticeCalls.Of(component.GetType());
            Action<object>? call = spawn ? calls.Spawn : calls.Despawn;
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
                Log.Error($"[Pool] {component}.{(spawn ? Spawn : Despawn)} threw: {e}");
            }
        }
        buffer.Clear();
    }
}
