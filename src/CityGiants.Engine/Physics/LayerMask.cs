namespace CityGiants.Engine.Physics;

/// <summary>A set of collision layers as a bit mask (bit n = layer n); converts to and from <see cref="int"/>.</summary>
public readonly struct LayerMask(int value) : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    public int Value { get; } = value;

    /// <summary>The mask of one layer (layer 9 gives 512).</summary>
    public static LayerMask Of(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(1 << layer);
    }

    /// <summary>The mask of several layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            CheckLayer(layer);
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>This mask with <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer) => new(Value | Of(layer).Value);

    /// <summary>This mask with <paramref name="layer"/> removed.</summary>
    public LayerMask Without(int layer) => new(Value & ~Of(layer).Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }
}
