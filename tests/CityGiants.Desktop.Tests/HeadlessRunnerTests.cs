using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public class HeadlessRunnerTests
{
    [Fact]
    public void Runs_the_city_for_the_asked_seconds_saves_and_prints_a_summary()
    {
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var runner = new HeadlessRunner(new HostOptions { Headless = true, Seconds = 2f, Seed = 5, DataDir = folder }, output);
            Assert.Equal(0, runner.Run());
            Assert.Equal(120, runner.Frames);
            string summary = output.ToString();
            Assert.Contains("scene: city4", summary);
            Assert.Contains("frames: 120", summary);
            Assert.Contains("real-time factor: ", summary);
            Assert.True(File.Exists(Path.Combine(folder, "settings.json")), "the stored settings were not saved on exit");
            Assert.True(File.Exists(Path.Combine(folder, "citygiants.log")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
