namespace CityGiants.Engine.Core;

/// <summary>The slot of system type <typeparamref name="T"/> (see <see cref="SystemSlot"/>).</summary>
internal static class SystemSlotOf<T> where T : EngineSystem
{
    internal static readonly int Index = SystemSlot.Next();
}
