/*
 * Checks how UIEvent.Invoke copes with a listener that throws and with a listener added while it
 * runs.
 */
using CityGiants.Engine.Hosting;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Tests.UI;

public sealed class UIEventTests
{
    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        // With rethrow off, the exception ends up in the log, where the test can count it.
        using var host = new HeadlessHost(rethrow: false);
        var click = new UIEvent();
        var ran = new List<string>();
        click.AddListener(() => ran.Add("first"));
        click.AddListener(() => throw new InvalidOperationException("boom"));
        click.AddListener(() => ran.Add("third"));

        click.Invoke();

        Assert.Equal(["first", "third"], ran);
        Assert.Equal(1, host.LogSink.Count(CityGiants.Engine.Diagnostics.LogLevel.Error, "boom"));
    }

    [Fact]
    public void Listeners_changed_during_a_click_take_effect_from_the_next_one()
    {
        var click = new UIEvent();
        int late = 0;
        void Late() => late++;
        void AddLate() => click.AddListener(Late);
        click.AddListener(AddLate);

        click.Invoke();
        Assert.Equal(0, late);
        click.RemoveListener(AddLate);
        click.Invoke();
        // The second click ran Late once, and with AddLate removed beforehand Late is the one
        // listener left.
        Assert.Equal((1, 1), (late, click.ListenerCount));
    }
}
