namespace CityGiants.Engine.Physics;

/// <summary>Which of the 32 layers ignore each other: such colliders neither block nor notify.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _ignored = new uint[32];

    /// <summary>False while no two layers ignore each other (the game's case): pair tests then read no layers.</summary>
    public bool AnyIgnored { get; private set; }

    public void Set(int layerA, int layerB, bool ignore)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
        AnyIgnored = Array.Exists(_ignored, static mask => mask != 0);
    }

    public bool Ignores(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (_ignored[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Whether two colliders may meet, reading their objects' layers only when some layers ignore each other.</summary>
    public bool Meet(Collider a, Collider b) => !AnyIgnored || (_ignored[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0;

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }
}
