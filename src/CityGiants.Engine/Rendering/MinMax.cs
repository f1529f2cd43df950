namespace CityGiants.Engine.Rendering;

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    public float Draw(Maths.Rng rng) => Min == Max ? Min : rng.NextFloat(MathF.Min(Min, Max), MathF.Max(Min, Max));
}
