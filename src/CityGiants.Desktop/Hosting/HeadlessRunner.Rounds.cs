using System.Diagnostics;
using System.Globalization;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Timing;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using CityGiants.Game.Round;
using CityGiants.Game.Scenes;
using CityGiants.Game.Screens;

namespace CityGiants.Desktop.Hosting;

internal sealed partial class HeadlessRunner
{
    /// <summary>Frames a round may take to load or to end before the runner gives up on it.</summary>
    public const int MAX_WAIT_FRAMES = 60 * 60;

    /// <summary>Allocations are counted over this window of each round, in game seconds from its start, once the city has settled.</summary>
    public const float MEASURE_FROM = 10f;
    public const float MEASURE_TO = 50f;

    /// <summary>What one round ended with, as printed.</summary>
    internal readonly record struct RoundResult(string[] Rows, int Reward, int Money, double RealTimeFactor, double BytesPerFixedStep);

    public List<RoundResult> Rounds { get; } = [];

    /// <summary>
    /// Plays <paramref name="rounds"/> timed rounds with the bot on the joystick, one after the other
    /// through the results screen's reload, and prints each round's leaderboard, reward, money, its
    /// real-time factor and the bytes allocated per fixed step while it ran.
    /// </summary>
    private int RunRounds(GameSession session, int rounds)
    {
        var bot = new RoundBot(session.World) { Recorder = _recording?.Recorder };
        for (int round = 1; round <= rounds; round++)
        {
            if (!WaitForCity(session))
            {
                output.WriteLine($"round {round}: the city did not load");
                return 1;
            }
            EndReload();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}"));
            if (!PlayRound(session, bot, out RoundResult result))
            {
                output.WriteLine($"round {round}: the round did not end");
                return 1;
            }
            Rounds.Add(result);
            Print(result);
            NoteHeap(round, rounds);
            if (round < rounds)
            {
                // The results screen's "play again".
                BeginReload();
                Act(ReplayHostAction.Reload);
                for (int i = 0; i < MAX_WAIT_FRAMES && session.World.Scenes.ActiveSceneName == GameScenes.CITY; i++)
                {
                    StepFrame(session);
                }
            }
        }
        return 0;
    }

    // Until the city stands and waits for its round: frozen, with its player, start screen and HUD.
    private bool WaitForCity(GameSession session)
    {
        for (int i = 0; i < MAX_WAIT_FRAMES; i++)
        {
            if (session.World.Scenes.ActiveSceneName == GameScenes.CITY
                && GameManager.Instance is { IsDestroyed: false } && StartScreenManager.Instance is not null
                && GameUIManager.Instance is not null && PlayerController.Player is { IsDestroyed: false })
            {
                // One more frame, so every component of the city has started.
                StepFrame(session);
                return true;
            }
            StepFrame(session);
        }
        return false;
    }

    private bool PlayRound(GameSession session, RoundBot bot, out RoundResult result, RoundTally? tally = null)
    {
        result = default;
        Act(ReplayHostAction.StartRound);
        bot.BeginRound();
        tally?.Begin(PlayerController.Player!, GameManager.Instance!.GiantControllers, GameManager.Instance.Variables.RoundTime);

        float gameSeconds = 0f;
        long measuredBytes = 0;
        float measuredSeconds = 0f;
        long windowStart = -1;
        float windowStartSeconds = 0f;
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (Time.TimeScale > 0f)
        {
            if (frames++ > MAX_FRAMES)
            {
                return false;
            }
            bot.Steer();
            StepFrame(session);
            gameSeconds += Time.DeltaTime;
            tally?.SampleUpTo(gameSeconds);
            if (windowStart < 0 && gameSeconds >= MEASURE_FROM)
            {
                windowStart = GC.GetAllocatedBytesForCurrentThread();
                windowStartSeconds = gameSeconds;
            }
            else if (windowStart >= 0 && measuredSeconds == 0f && gameSeconds >= MEASURE_TO)
            {
                measuredBytes = GC.GetAllocatedBytesForCurrentThread() - windowStart;
                measuredSeconds = gameSeconds - windowStartSeconds;
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        bot.EndRound();
        tally?.End();

        double steps = measuredSeconds / Time.FixedDeltaTime;
        double bytesPerStep = steps > 0 ? measuredBytes / steps : double.NaN;
        double factor = wall > 0 ? gameSeconds / wall : double.PositiveInfinity;
        result = new RoundResult(Leaderboard(), LastReward, StoredSettings.GetInt(StoredKeys.MONEY), factor, bytesPerStep);
        return true;
    }

    /// <summary>The reward of the round that just ended.</summary>
    internal static int LastReward =>
        LoseScreenManager.Reward(PlayerController.Player?.Stats.XP ?? 0, StoredProgress.Factor(StoredKeys.UPGRADE_MONEY_MULTIPLIER));

    /// <summary>The round's giants as the results screen ranks them, printed as "1st Player 212".</summary>
    internal static string[] Leaderboard()
    {
        GiantStats[] ordered = OrderedGiants();
        var rows = new string[ordered.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            GiantStats stats = ordered[i];
            rows[i] = string.Create(CultureInfo.InvariantCulture, $"{LeaderBoardItem.Ordinal(i + 1)} {stats.Name} {stats.XP}");
        }
        return rows;
    }

    /// <summary>The round's giants as the results screen ranks them: by experience, highest first, ties in spawn order with the player after the rivals.</summary>
    private static GiantStats[] OrderedGiants()
    {
        var list = new List<GiantStats>();
        if (GameManager.Instance is { } manager)
        {
            foreach (GiantController giant in manager.GiantControllers)
            {
                if (!giant.IsDestroyed)
                {
                    list.Add(giant.Stats);
                }
            }
        }
        if (PlayerController.Player is { } player && !list.Contains(player.Stats))
        {
            list.Add(player.Stats);
        }
        GiantStats[] ordered = [.. list];
        // Stable, as the results screen's ordering is.
        var keys = new int[ordered.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = i;
        }
        Array.Sort(keys, (a, b) => ordered[a].XP != ordered[b].XP ? ordered[b].XP.CompareTo(ordered[a].XP) : a.CompareTo(b));
        var sorted = new GiantStats[ordered.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i] = ordered[keys[i]];
        }
        return sorted;
    }

    /// <summary>The results screen of the current city, shown or not.</summary>
    internal static LoseScreenManager? FindResults() => Engine.Core.GameObject.FindObjectOfType<LoseScreenManager>(includeInactive: true);

    // The whole run, loading and reloads included; each round printed its own factor.
    private void PrintRoundsSummary()
    {
        double factor = WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rounds played: {Rounds.Count}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall seconds, loading included: {WallSeconds:F2}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game seconds per wall second, loading included: {factor:F1}"));
        PrintReloadSummary();
    }

    private void Print(RoundResult result)
    {
        foreach (string row in result.Rows)
        {
            output.WriteLine(row);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reward: {result.Reward}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"money: {result.Money}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"real-time factor: {result.RealTimeFactor:F1}"));
        output.WriteLine(double.IsNaN(result.BytesPerFixedStep)
            ? "allocated per fixed step: not measured (the round is shorter than the measuring window)"
            : string.Create(CultureInfo.InvariantCulture, $"allocated per fixed step: {result.BytesPerFixedStep:F1} bytes"));
    }
}
