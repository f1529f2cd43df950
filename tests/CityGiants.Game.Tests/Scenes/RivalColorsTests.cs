/*
 * Measures whether the rival giants' colours can be told apart from each other and from the
 * player's, the people's and the fallback colour. The test walks CityScene.RIVAL_COLORS and asks
 * Apart for each distance. Apart converts both colours through Lab and takes the straight-line
 * distance between the results.
 */
using CityGiants.Engine.Maths;
using CityGiants.Game.Core;
using CityGiants.Game.Eatables;
using CityGiants.Game.Giants;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

public class RivalColorsTests
{
    // Distance of two colours as the eye judges it: CIE76 in L*a*b* from sRGB under D65; about 2.3
    // is the least a viewer notices, and colours 30 or more apart read as different colours.
    private static float Apart(Color a, Color b)
    {
        (float L, float A, float B) p = Lab(a), q = Lab(b);
        return MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        // The sRGB curve must be undone first, because the matrix below holds only for linear
        // light.
        static float Linear(float u) => u > 0.04045f ? MathF.Pow((u + 0.055f) / 1.055f, 2.4f) : u / 12.92f;
        // Near zero a straight line replaces the cube root. F(0) is 16/116, which makes the
        // lightness of black exactly 116 * 16/116 - 16 = 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // White has x, y and z of about 1, giving L 100 with A and B near 0, so black and white
        // lie about 100 apart.
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    [Fact]
    public void Every_rival_of_a_round_wears_its_own_colour_clear_of_the_others_the_player_the_people_and_the_fallback()
    {
        Color[] colors = CityScene.RIVAL_COLORS;
        Assert.Equal(GameVariablesAsset.LoadShipped().GiantsCount, colors.Length);
        (string Name, Color Color, float Least)[] others =
        [
            ("the player's blue", PlayerController.PlayerColor, 50f),
            ("the people's grey", HumanController.PeopleColor, 35f),
            ("the missing-colour magenta", EnemyColors.FallbackColor, 40f),
        ];
        for (int i = 0; i < colors.Length; i++)
        {
            // Stopping below i takes each pair once and never compares a colour with itself: three
            // colours give (1,0), (2,0) and (2,1).
            for (int j = 0; j < i; j++)
            {
                Assert.True(Apart(colors[i], colors[j]) >= 30f, $"rival colours {j} and {i} are only {Apart(colors[i], colors[j]):F1} apart");
            }
            foreach ((string name, Color color, float least) in others)
            {
                Assert.True(Apart(colors[i], color) >= least, $"rival colour {i} is only {Apart(colors[i], color):F1} from {name}");
            }
        }
    }
}
