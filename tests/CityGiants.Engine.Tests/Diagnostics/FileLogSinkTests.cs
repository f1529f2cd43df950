/*
 * Writes log lines to real files in a temporary folder and reads them back after the sink is
 * closed. One test goes through the static Log, which is shared state and must be cleared after
 * each test; the others write to a sink directly.
 */
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Storage;
using CityGiants.Engine.Tests.Storage;

namespace CityGiants.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Sinks come off the static log before the folder goes, so a test that failed halfway
        // leaves none behind for the next.
        Log.ClearSinks();
        _folder.Dispose();
    }

    [Fact]
    public void Lines_are_appended_with_their_level_across_launches()
    {
        string path = DataFolder.LogPath(_folder.Path);
        using (var first = Log.AddSink(new FileLogSink(path)))
        {
            Log.Debug("[GameEnd]: Show Leaderboard");
            Log.ClearSinks();
        }
        using (var second = Log.AddSink(new FileLogSink(path)))
        {
            Log.Error("GIANTS NULL");
            Log.ClearSinks();
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" DEBUG [GameEnd]: Show Leaderboard", lines[0]);
        Assert.EndsWith(" ERROR GIANTS NULL", lines[1]);
    }

    [Fact]
    public void An_oversized_log_is_moved_aside_when_the_next_launch_opens_it()
    {
        string path = DataFolder.LogPath(_folder.Path);
        // One byte over the limit is the smallest size that must be moved aside.
        File.WriteAllBytes(path, new byte[FileLogSink.MaxBytes + 1]);

        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Warning, "fresh");
        }

        Assert.Equal(FileLogSink.MaxBytes + 1, new FileInfo(path + ".old").Length);
        Assert.EndsWith(" WARNING fresh", File.ReadAllText(path).TrimEnd());
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_closes_without_throwing()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
        {
            return;
        }
        // Every write to /dev/full fails as a full disk does.
        var sink = new FileLogSink("/dev/full");
        // There is no assertion: an exception from either write or from the disposal fails the
        // test.
        sink.Write(LogLevel.Error, "lost");
        sink.Write(LogLevel.Error, "lost too");

        sink.Dispose();
    }
}
