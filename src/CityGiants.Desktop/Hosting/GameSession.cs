using CityGiants.Engine.Analytics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Storage;
using CityGiants.Desktop.Replays;
using CityGiants.Game.Core;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// One run of the game, window or not: the data folder with its log and stored settings, the seeded
/// random source, the world with the game's scenes, started in the loading scene. Disposing it
/// saves the settings and closes the log.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly FileLogSink _fileLog;
    private readonly AnalyticsService _analytics;
    private bool _disposed;
    private bool _savedOnExit;
    private string? _noticeFor;
    private string? _notice;

    private GameSession(string dataFolder, int seed, FileLogSink fileLog, SettingsStore settings, AnalyticsService analytics, World world)
    {
        _analytics = analytics;
        DataFolder = dataFolder;
        Seed = seed;
        _fileLog = fileLog;
        Settings = settings;
        World = world;
    }

    public string DataFolder { get; }

    public int Seed { get; }

    /// <summary>The stored settings: the data folder's file, or for a replay a store in memory that nothing saves.</summary>
    public SettingsStore Settings { get; }

    /// <summary>What went wrong reading the settings file at the start, or null (always null for a replay).</summary>
    public string? LoadProblem => SavedSettings?.LoadProblem;

    // The data folder's file; null for a replay.
    private FileSettingsStore? SavedSettings => Settings as FileSettingsStore;

    /// <summary>Saves of this session that tried to write and failed; a host says each one.</summary>
    public int FailedSaves => SavedSettings?.FailedFlushes ?? 0;

    public World World { get; }

    /// <summary>
    /// What the player must be told about saving, or null when all is well: "Progress could not be
    /// saved: disk full — retrying" after a failed save (the next save point and the exit retry), or
    /// that nothing is saved this session when a file that could not be read is left as it is.
    /// The text is made once per failure, so showing it every frame costs nothing.
    /// </summary>
    public string? SaveNotice
    {
        get
        {
            string? problem = SavedSettings?.SaveProblem;
            if (!ReferenceEquals(problem, _noticeFor))
            {
                _noticeFor = problem;
                _notice = problem is null ? null
                    : SavedSettings!.SavesBlocked ? $"Progress is not being saved this session: {problem}"
                    : $"Progress could not be saved: {problem} — retrying";
            }
            return _notice;
        }
    }

    /// <summary>The last save before leaving; false (with the reason in <see cref="FileSettingsStore.SaveProblem"/>) when it failed.</summary>
    public bool SaveOnExit()
    {
        _savedOnExit = true;
        StoredSettings.Save();
        return SavedSettings?.LastFlushSucceeded ?? true;
    }

    /// <summary>The line to print when the exit save failed: the session's progress is not on disk.</summary>
    public string ExitSaveFailure => SavedSettings is { SavesBlocked: true } blocked
        ? $"Progress was not saved: {blocked.SaveProblem}."
        : $"Progress could not be saved: {SavedSettings?.SaveProblem}. This session's progress is lost.";

    /// <summary>
    /// Opens the data folder and starts the game. Throws <see cref="SessionStartException"/> with a
    /// readable message when the folder is unusable. A session that replays <paramref name="replay"/>
    /// starts from what the record started from (seed, tuning, stored settings) and keeps its
    /// settings in memory: it pays nothing, saves nothing and reports nothing.
    /// </summary>
    public static GameSession Start(HostOptions options, LogLevel consoleLevel, ReplayRecord? replay = null)
    {
        (string folder, FileLogSink fileLog) = OpenLog(options, consoleLevel);
        return Build(options, folder, fileLog, replay);
    }

    /// <summary>
    /// As <see cref="Start"/>, but only the data folder and its log are opened on this thread (an
    /// unusable folder throws here); the game itself starts on a worker thread, so this one can open
    /// the window meanwhile. Nothing of the game may be touched before the task has finished, and
    /// the session it gives is the caller's to dispose.
    /// </summary>
    public static Task<GameSession> StartBehind(HostOptions options, LogLevel consoleLevel, out string dataFolder)
    {
        (string folder, FileLogSink fileLog) = OpenLog(options, consoleLevel);
        dataFolder = folder;
        return Task.Run(() =>
        {
            GameSession session = Build(options, folder, fileLog, replay: null);
            // The city's layout is made once per process from numbers of its own: made here, while
            // the window opens, instead of in the city's first loading frame.
            _ = GameScenes.Layout;
            return session;
        });
    }

    private static (string Folder, FileLogSink Log) OpenLog(HostOptions options, LogLevel consoleLevel)
    {
        string folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
        FileLogSink fileLog;
        try
        {
            Directory.CreateDirectory(folder);
            fileLog = new FileLogSink(Engine.Storage.DataFolder.LogPath(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SessionStartException($"Cannot use the data folder {folder}: {e.Message} Pick another one with --data-dir.", e);
        }
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Debug : consoleLevel });
        Log.AddSink(fileLog);
        return (folder, fileLog);
    }

    private static GameSession Build(HostOptions options, string folder, FileLogSink fileLog, ReplayRecord? replay)
    {
        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        Rng.Seed(seed);
        ClassLevelState.StartFresh();
        GameVariablesAsset.Replacement = replay?.Tuning;
        SettingsStore settings = replay is null ? FileSettingsStore.Open(folder, StoredKeys.Known) : InMemory(replay.Settings);
        StoredSettings.Store = settings;
        AnalyticsOptions analytics = AnalyticsOptions.Resolve(folder, []);
        analytics = analytics with
        {
            Enabled = analytics.Enabled && !options.NoAnalytics && replay is null,
            CollectorUrl = options.AnalyticsUrl ?? analytics.CollectorUrl,
        };
        AnalyticsService analyticsService = AnalyticsService.Start(analytics);
        GameVariablesAsset.ChosenPath = options.TuningPath;
        var world = new World();
        GameScenes.Register();
        Log.Debug($"[Host] Data folder {folder}, seed {seed}.");
        var session = new GameSession(folder, seed, fileLog, settings, analyticsService, world);
        world.Scenes.LoadSceneNow(GameScenes.LOADING_SCENE);
        return session;
    }

    private static SettingsStore InMemory(KeyValuePair<string, SettingValue>[] values)
    {
        var store = new SettingsStore();
        foreach ((string key, SettingValue value) in values)
        {
            if (value.IsInt)
            {
                store.SetInt(key, value.Int);
            }
            else
            {
                store.SetFloat(key, value.Float);
            }
        }
        return store;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            if (!_savedOnExit)
            {
                StoredSettings.Save();
            }
            World.Dispose();
        }
        finally
        {
            _analytics.Dispose();
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
            // What the session set for the whole process ends with it: a world built after it (a
            // test's, say) must not play with its tuning or write to its settings.
            GameVariablesAsset.Replacement = null;
            GameVariablesAsset.ChosenPath = null;
            StoredSettings.Store = new SettingsStore();
        }
    }
}
