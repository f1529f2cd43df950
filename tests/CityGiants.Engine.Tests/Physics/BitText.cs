using System.Globalization;
using System.Numerics;

namespace CityGiants.Engine.Tests.Physics;

/// <summary>A vector written as the bits of its three floats, so traces compare bit for bit.</summary>
internal static class BitText
{
    public static string Of(Vector3 v) => string.Create(
        CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}");
}
