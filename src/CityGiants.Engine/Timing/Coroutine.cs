using System.Collections;
using CityGiants.Engine.Core;

namespace CityGiants.Engine.Timing;

/// <summary>
/// A running routine. Yield <c>null</c> to wait one frame (this goes on at time scale 0),
/// <see cref="WaitForSeconds"/> for scaled seconds, <see cref="WaitForFixedUpdate"/> for the next
/// fixed step, or another routine to wait until it ends.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour? Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Kind { get; set; }
    internal double WakeTime { get; set; }
    internal long YieldFrame { get; set; }
    internal Coroutine? Awaited { get; set; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        Frame,
        ScaledSeconds,
        RealSeconds,
        FixedStep,
        Routine,
    }
}
