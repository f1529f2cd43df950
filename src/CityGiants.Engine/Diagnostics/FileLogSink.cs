using System.Globalization;

namespace CityGiants.Engine.Diagnostics;

/// <summary>
/// Appends log lines with a timestamp and level to a file (the game's log in its data folder). A
/// log that grew past <see cref="MaxBytes"/> is moved to <c>.old</c> when the sink opens, so it
/// never grows without bound; a line that cannot be written (full disk) is dropped, never thrown.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size past which the log starts afresh at the next launch.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly StreamWriter _writer;
    private bool _failed;

    public FileLogSink(string path)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        Path = path;
        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length > MaxBytes)
        {
            File.Move(path, path + ".old", overwrite: true);
        }
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        try
        {
            _writer.WriteLine($"{stamp} {level.ToString().ToUpperInvariant()} {message}");
            _failed = false;
        }
        catch (IOException e) when (!_failed)
        {
            // Say it once on the console; the game goes on without its log file.
            _failed = true;
            Console.Error.WriteLine($"error: could not write the log {Path}: {e.Message}");
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // A line still waiting for a full disk is lost like the ones before it; the file is closed all the same.
        }
    }
}
