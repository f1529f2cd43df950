using CityGiants.Engine.Rendering;
using CityGiants.Game.Scenes;

namespace CityGiants.Game.Tests.Scenes;

// The city's materials say what their surfaces show; the name is only a name (a pine is not
// "Leaves" to get leaves), and a renderer's own copy shows the same.
public sealed class CityLookTests
{
    public static TheoryData<string, MaterialPattern> Patterns => new()
    {
        { nameof(CityLook.Walls), MaterialPattern.Windows },
        { nameof(CityLook.RoundWalls), MaterialPattern.RoundWindows },
        { nameof(CityLook.Leaves), MaterialPattern.Leaves },
        { nameof(CityLook.Pine), MaterialPattern.Leaves },
        { nameof(CityLook.Roof), MaterialPattern.Plain },
        { nameof(CityLook.Glass), MaterialPattern.Plain },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_city_material_and_its_copies_show_their_pattern(string name, MaterialPattern expected)
    {
        var material = (Material)typeof(CityLook).GetProperty(name)!.GetValue(null)!;

        Assert.Equal(expected, material.Pattern);
        Assert.Equal(expected, new Material(material).Pattern);
    }

    [Theory]
    // Inside a block (on the pavement), on a road, and out past the city.
    [InlineData(30f, 30f)]
    [InlineData(0f, 12f)]
    [InlineData(5000f, 0f)]
    public void Shadows_lie_on_the_layouts_ground(float x, float z)
    {
        IGroundHeight ground = GameScenes.Layout;

        Assert.Equal(CityLayout.GroundHeight(x, z), ground.HeightAt(x, z));
    }
}
