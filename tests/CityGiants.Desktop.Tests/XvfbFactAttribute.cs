namespace CityGiants.Desktop.Tests;

/// <summary>A test that needs a virtual X display; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb is null)
        {
            Skip = "Xvfb is not installed (Debian: apt-get install xvfb); .ci/run installs it.";
        }
    }

    /// <summary>Full path of Xvfb, or null.</summary>
    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    private static string? FindOnPath(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null)
        {
            return null;
        }
        foreach (string folder in path.Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
