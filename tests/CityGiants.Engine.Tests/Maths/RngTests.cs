/*
 * Checks a seeded random generator, both as separate instances and through its shared static form.
 * Equal seeds must replay equal sequences, and draws must stay within their ranges. Seeds are
 * fixed, so a run gives the same result each time.
 */
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Maths;

public sealed class RngTests
{
    [Fact]
    public void The_same_seed_repeats_the_same_draws_and_another_seed_does_not()
    {
        static List<float> Draws(int seed)
        {
            var rng = new Rng(seed);
            var draws = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                // Mixing the kinds of draw also checks that each one advances the generator by a
                // repeatable amount.
                draws.Add(rng.NextInt(0, 1000));
                draws.Add(rng.NextFloat(-5f, 5f));
                draws.Add(rng.InsideUnitSphere().X);
            }
            return draws;
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));

        Rng.Seed(7);
        float first = Rng.Range(0f, 1f);
        int second = Rng.Range(0, 100);
        // Seeding again rewinds the shared generator, so the same calls in the same order must
        // repeat.
        Rng.Seed(7);
        Assert.Equal(first, Rng.Range(0f, 1f));
        Assert.Equal(second, Rng.Range(0, 100));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(5, 6, 5)]
    [InlineData(-3, -2, -3)]
    public void Integer_draws_are_half_open_and_an_empty_range_gives_its_start(int min, int max, int only)
    {
        var rng = new Rng(1);
        for (int i = 0; i < 100; i++)
        {
            // The maximum is excluded, so 5 to 6 can give only 5. When the maximum is equal to or
            // below the minimum, the minimum comes back without an exception.
            Assert.Equal(only, rng.NextInt(min, max));
        }
    }

    [Fact]
    public void Draws_cover_their_ranges_and_stay_inside_them()
    {
        var rng = new Rng(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = rng.NextInt(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(rng.NextFloat(1f, 2f), 1f, 2f);
            Assert.True(rng.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.Equal(1f, rng.OnUnitSphere().Length(), 4);
        }
        // From -2 up to but not including 3 there are five integers, and 2000 draws must hit them
        // all.
        Assert.Equal(5, seen.Count);
        Assert.Equal(3f, rng.NextFloat(3f, 3f));
    }
}
