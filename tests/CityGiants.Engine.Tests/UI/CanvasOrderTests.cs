/*
 * Runs small scripts of canvas changes and compares the resulting order of names with an expected
 * string. Each script works on three canvases, and the order is read through the UI system after
 * every step, so an order remembered from an earlier listing would show up as a wrong result.
 */
using CityGiants.Engine.Hosting;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

/// <summary>Screen canvases come in sorting order, ties in creation order, after every kind of change.</summary>
public sealed class CanvasOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Canvases a(0) b(5) c(0) are made first and listed once; then the steps run, each followed by a listing.
    [Theory]
    [InlineData("", "a c b")]
    [InlineData("b=-1", "b a c")]
    [InlineData("a=9", "c b a")]
    [InlineData("a=9 a=0", "a c b")]
    [InlineData("+d=2", "a c d b")]
    [InlineData("+d=0", "a c d b")]
    [InlineData("-a", "c b")]
    [InlineData("-a +a", "a c b")]
    [InlineData("-b c=7 +b", "a b c")]
    [InlineData("c=5", "a b c")]
    public void Canvases_are_listed_in_sorting_order_then_creation_order(string steps, string expected)
    {
        var canvases = new Dictionary<string, Canvas>
        {
            ["a"] = UIBuilder.ScreenCanvas("a", sortingOrder: 0),
            ["b"] = UIBuilder.ScreenCanvas("b", sortingOrder: 5),
            ["c"] = UIBuilder.ScreenCanvas("c", sortingOrder: 0),
        };
        UISystem ui = _host.World.GetSystem<UISystem>();
        Listed(ui);
        // Dropping empty entries makes the empty script run no steps; otherwise step[0] would fail
        // on an empty string.
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Longer than two characters means a sorting order follows, as in "+d=2": the name is
            // "d" and the number starts at index 3. Canvas names must therefore be one letter
            // long.
            if (step[0] == '+' && step.Length > 2)
            {
                string name = step[1..2];
                if (canvases.TryGetValue(name, out Canvas? existing))
                {
                    existing.Enabled = true;
                }
                else
                {
                    canvases[name] = UIBuilder.ScreenCanvas(name, sortingOrder: int.Parse(step[3..], System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            else if (step[0] == '+')
            {
                // Switches an existing canvas back on. It returns to its place by creation, not to
                // the end of its ties: "-a +a" gives "a c b".
                canvases[step[1..]].Enabled = true;
            }
            else if (step[0] == '-')
            {
                canvases[step[1..]].Enabled = false;
            }
            else
            {
                // For "b=-1" the name is "b" and the text from index 2 is "-1".
                canvases[step[..1]].SortingOrder = int.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture);
            }
            Listed(ui);
        }

        Assert.Equal(expected, Listed(ui));
    }

    private static string Listed(UISystem ui)
    {
        var list = new List<Canvas>();
        ui.GetScreenCanvases(list);
        return string.Join(" ", list.Select(c => c.GameObject.Name));
    }
}
