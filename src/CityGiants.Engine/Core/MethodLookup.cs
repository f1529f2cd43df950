using System.Reflection;

namespace CityGiants.Engine.Core;

/// <summary>Finds a component's parameterless method by name, private ones of base classes included.</summary>
internal static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The most derived parameterless method named <paramref name="name"/> on <paramref name="type"/> or a base type.</summary>
    public static MethodInfo? Find(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? method = t.GetMethod(name, Flags, Type.EmptyTypes);
            if (method is not null)
            {
                return method;
            }
        }
        return null;
    }
}
