using System.Collections.Concurrent;
using System.Reflection;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Timing;

/// <summary>
/// The calls behind delayed calls by name: for each behaviour type and method name, made once per
/// process and kept. A parameterless method without a result becomes a direct delegate, so a delayed
/// call runs without reflection (whose first calls of a method build invokers, and each call boxes
/// nothing but still costs a lookup); anything else is called through reflection.
/// </summary>
internal static class DelayedCallers
{
    // Its own key comparer: the default one of a (Type, string) pair is made lazily, by the first
    // look-up that finds a key, which would then allocate in the middle of a round.
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Callers = new(KeyComparer.Instance);

    private static readonly MethodInfo BindMethod =
        typeof(DelayedCallers).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call of <paramref name="methodName"/> on behaviours of <paramref name="type"/>, or null when there is no such parameterless method.</summary>
    public static Action<Behaviour>? Find(Type type, string methodName) =>
        Callers.GetOrAdd((type, methodName), static key => Make(MethodLookup.Find(key.Item1, key.Item2)));

    private static Action<Behaviour>? Make(MethodInfo? method)
    {
        if (method is null)
        {
            return null;
        }
        Type? declaring = method.DeclaringType;
        if (!method.IsStatic && method.ReturnType == typeof(void) && declaring is not null && typeof(Behaviour).IsAssignableFrom(declaring))
        {
            return (Action<Behaviour>)BindMethod.MakeGenericMethod(declaring).Invoke(null, [method])!;
        }
        return owner =>
        {
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Thrown as the method threw it, as a direct call would.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        };
    }

    private static Action<Behaviour> Bind<T>(MethodInfo method) where T : Behaviour
    {
        Action<T> call = method.CreateDelegate<Action<T>>();
        return owner => call((T)owner);
    }

    private sealed class KeyComparer : IEqualityComparer<(Type, string)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((Type, string) x, (Type, string) y) => x.Item1 == y.Item1 && string.Equals(x.Item2, y.Item2, StringComparison.Ordinal);

        public int GetHashCode((Type, string) obj) => HashCode.Combine(obj.Item1, StringComparer.Ordinal.GetHashCode(obj.Item2));
    }
}
