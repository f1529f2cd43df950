namespace CityGiants.TestSupport;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string label = "tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"citygiants-{label}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>File names in the folder, sorted.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        foreach (string f in Directory.GetFiles(Path))
        {
            names.Add(System.IO.Path.GetFileName(f));
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
