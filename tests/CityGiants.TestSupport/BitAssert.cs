using System.Globalization;
using System.Numerics;
using Xunit;

namespace CityGiants.TestSupport;

/// <summary>Bit-for-bit equality of floats, vectors and rotations, for arithmetic that must repeat exactly.</summary>
public static class BitAssert
{
    public static void Same(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    public static void Same(Vector3 expected, Vector3 actual)
    {
        Same(expected.X, actual.X);
        Same(expected.Y, actual.Y);
        Same(expected.Z, actual.Z);
    }

    public static void Same(Quaternion expected, Quaternion actual)
    {
        Same(expected.X, actual.X);
        Same(expected.Y, actual.Y);
        Same(expected.Z, actual.Z);
        Same(expected.W, actual.W);
    }

    /// <summary>A vector written as the bits of its three floats, so traces compare bit for bit.</summary>
    public static string Text(Vector3 v) => string.Create(
        CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}");

    /// <summary>A rotation written as the bits of its four floats.</summary>
    public static string Text(Quaternion q) => string.Create(
        CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(q.X):x8}{BitConverter.SingleToInt32Bits(q.Y):x8}{BitConverter.SingleToInt32Bits(q.Z):x8}{BitConverter.SingleToInt32Bits(q.W):x8}");

    /// <summary>A float drawn evenly from −<paramref name="scale"/> to <paramref name="scale"/>.</summary>
    public static float Next(Random random, float scale) => (random.NextSingle() * 2f - 1f) * scale;
}
