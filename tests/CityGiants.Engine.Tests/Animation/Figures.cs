using CityGiants.Engine.Animation;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Animation;

// Figures of a few builds for the tests and the benchmarks: the engine itself keeps no presets.
internal static class Figures
{
    /// <summary>An ordinary person.</summary>
    public static FigureProportions Person { get; } = new();

    /// <summary>A child-like figure: short legs, a big head (the smallest, friendliest form).</summary>
    public static FigureProportions Stubby { get; } = new()
    {
        LegLength = 0.62f,
        TorsoHeight = 0.62f,
        ShoulderWidth = 0.6f,
        TorsoDepth = 0.4f,
        HipWidth = 0.36f,
        ArmLength = 0.6f,
        LimbThickness = 0.22f,
        HeadSize = 0.62f,
        TorsoShape = PrimitiveShape.Capsule,
    };

    /// <summary>Long-limbed and narrow.</summary>
    public static FigureProportions Lanky { get; } = new()
    {
        LegLength = 1.02f,
        TorsoHeight = 0.68f,
        ShoulderWidth = 0.5f,
        TorsoDepth = 0.28f,
        HipWidth = 0.28f,
        ArmLength = 0.9f,
        LimbThickness = 0.16f,
        HeadSize = 0.32f,
    };

    /// <summary>A broad, heavy giant with thick limbs and a small head.</summary>
    public static FigureProportions Brute { get; } = new()
    {
        LegLength = 0.78f,
        TorsoHeight = 0.82f,
        ShoulderWidth = 0.95f,
        TorsoDepth = 0.5f,
        HipWidth = 0.44f,
        ArmLength = 0.85f,
        LimbThickness = 0.3f,
        HeadSize = 0.32f,
    };

    /// <summary>A towering giant: huge shoulders, long heavy arms, a square head.</summary>
    public static FigureProportions Titan { get; } = new()
    {
        LegLength = 0.8f,
        TorsoHeight = 0.9f,
        ShoulderWidth = 1.15f,
        TorsoDepth = 0.6f,
        HipWidth = 0.5f,
        ArmLength = 0.98f,
        LimbThickness = 0.36f,
        HeadSize = 0.34f,
        HeadShape = PrimitiveShape.Box,
    };
}
