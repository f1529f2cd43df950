using CityGiants.Desktop.Hosting;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.UI;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Replays a record without a window, as fast as it goes, prints each round's board as the
/// headless runner does, and says whether the replay matched the record. Exit 0 on a full match;
/// 1 with the first game second that differs and what differs; 2 for a file that cannot be
/// replayed (not a record, another format, cut off, damaged) and for a record of another game
/// version that plays differently in this one.
/// </summary>
internal static class ReplayRunner
{
    public const int MATCHES = 0;
    public const int DIFFERS = 1;
    public const int REFUSED = 2;

    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        string path = options.ReplayPath!;
        ReplayRecord record;
        try
        {
            record = ReplayFile.Load(path);
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine($"error: cannot replay {path}: {e.Message}");
            return REFUSED;
        }
        string? difference;
        using (GameSession session = GameSession.Start(options, LogLevel.Warning, record))
        {
            session.World.GetSystem<RenderWorld>().SimulatesEffects = false;
            session.World.GetSystem<CameraSystem>().AppliesConstraints = false;
            session.World.GetSystem<UISystem>().CanvasesDrawn = false;
            var replay = new ReplaySession(record, session);
            while (replay.StepFrame())
            {
            }
            foreach (string[] board in replay.Boards)
            {
                foreach (string line in board)
                {
                    output.WriteLine(line);
                }
            }
            difference = replay.FirstDifference;
        }
        if (difference is null)
        {
            output.WriteLine($"replay: matches the record ({record.FrameCount} frames, {record.Checkpoints.Length} checkpoints, {record.Boards.Length} boards)");
            return MATCHES;
        }
        if (record.GameVersion != GameVersion.Text)
        {
            errors.WriteLine($"error: cannot replay {path}: it was recorded with game version {record.GameVersion}, whose rounds play differently in this version ({GameVersion.Text}); first difference at {difference}.");
            return REFUSED;
        }
        output.WriteLine($"replay: DIFFERS from the record at {difference}");
        return DIFFERS;
    }
}
