namespace CityGiants.Balance.Workers;

/// <summary>How a worker process is started: a program and the arguments that come before the lab's own.</summary>
internal sealed record WorkerCommand(string FileName, IReadOnlyList<string> Prefix)
{
    /// <summary>The game copied next to the lab: its own launcher, or the dotnet host running its library.</summary>
    public static WorkerCommand Game()
    {
        string folder = AppContext.BaseDirectory;
        string launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? "CityGiants.exe" : "CityGiants");
        return File.Exists(launcher)
            ? new WorkerCommand(launcher, [])
            : new WorkerCommand("dotnet", [Path.Combine(folder, "CityGiants.dll")]);
    }

    /// <summary>The arguments of a worker that plays <paramref name="tuningFile"/> (null: the shipped tuning) with its stored settings in <paramref name="dataDir"/>.</summary>
    public IReadOnlyList<string> Arguments(string? tuningFile, string dataDir)
    {
        var args = new List<string>(Prefix) { "--headless", "--serve-rounds", "--no-analytics", "--data-dir", dataDir };
        if (tuningFile is not null)
        {
            args.Add("--tuning");
            args.Add(tuningFile);
        }
        return args;
    }
}
