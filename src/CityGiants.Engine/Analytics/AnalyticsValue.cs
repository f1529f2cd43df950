/*
 * A tagged value: Kind says which of the four fields counts, and the private constructor is
 * reached only through the Of overloads, which leave the other fields at zero, false or null.
 * Record equality compares all the fields, so Int 1 and Float 1 differ. A default value reads as
 * Int 0, because Int is the first enum member.
 */
namespace CityGiants.Engine.Analytics;

/// <summary>One named value of an analytics event: an int, a float, a bool or a string.</summary>
public readonly record struct AnalyticsValue
{
    private AnalyticsValue(AnalyticsValueKind kind, int i, float f, bool b, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Bool = b;
        String = s;
    }

    public AnalyticsValueKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public bool Bool { get; }

    public string? String { get; }

    public static AnalyticsValue Of(int value) => new(AnalyticsValueKind.Int, value, 0f, false, null);

    public static AnalyticsValue Of(float value) => new(AnalyticsValueKind.Float, 0, value, false, null);

    public static AnalyticsValue Of(bool value) => new(AnalyticsValueKind.Bool, 0, 0f, value, null);

    public static AnalyticsValue Of(string value)
    {
        // Null is refused here, and so also by the implicit conversion from string, which calls
        // this overload.
        ArgumentNullException.ThrowIfNull(value);
        return new(AnalyticsValueKind.String, 0, 0f, false, value);
    }

    public static implicit operator AnalyticsValue(int value) => Of(value);

    public static implicit operator AnalyticsValue(float value) => Of(value);

    public static implicit operator AnalyticsValue(bool value) => Of(value);

    public static implicit operator AnalyticsValue(string value) => Of(value);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on machines that write a decimal comma, and "R"
    /// gives text that parses back to the same float.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        AnalyticsValueKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => Bool ? "true" : "false",
        _ => String ?? string.Empty,
    };
}
