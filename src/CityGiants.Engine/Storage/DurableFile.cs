using System.Runtime.InteropServices;

namespace CityGiants.Engine.Storage;

/// <summary>
/// Crash-safe file replacement: write a temp file in the same folder, flush it to disk, rename it
/// over the target (the old target becoming the backup), then flush the folder so the renames
/// themselves survive a power cut.
/// </summary>
public static partial class DurableFile
{
    /// <summary>Prefix of temp files; leftovers of a killed writer are removed on load.</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; the previous file, if any, becomes <paramref name="backupPath"/>.</summary>
    public static void Replace(string path, string backupPath, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = $"{path}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                // Between these two renames there is no main file; a load then falls back to the backup,
                // which holds the previous flush.
                File.Move(path, backupPath, overwrite: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>Moves a file aside under a new name next to it (never overwriting anything); returns the new path.</summary>
    public static string KeepAside(string path, string label)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            string candidate = n == 0 ? $"{path}.{label}-{stamp}" : $"{path}.{label}-{stamp}-{n}";
            if (File.Exists(candidate))
            {
                continue;
            }
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Someone took the name between the test and the move; try the next one.
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> (the file as it was read) durably under a new name next to
    /// <paramref name="path"/>, never overwriting anything; returns the new path. The file itself stays.
    /// </summary>
    public static string CopyAside(string path, string label, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            string candidate = n == 0 ? $"{path}.{label}-{stamp}" : $"{path}.{label}-{stamp}-{n}";
            FileStream stream;
            try
            {
                stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
            }
            catch (IOException) when (File.Exists(candidate))
            {
                continue;
            }
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch
            {
                TryDelete(candidate);
                throw;
            }
            FlushFolder(folder);
            return candidate;
        }
    }

    /// <summary>Removes temp files a killed writer left next to <paramref name="path"/>.</summary>
    public static void RemoveStaleTemps(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }
        string pattern = Path.GetFileName(path) + TempMarker + "*";
        foreach (string temp in Directory.EnumerateFiles(folder, pattern))
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // .NET cannot open a folder as a stream, so the folder flush goes through the C library.
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        int fd = Open(folder, 0);
        if (fd < 0)
        {
            throw new IOException($"Could not open folder {folder} to flush it (errno {Marshal.GetLastPInvokeError()}).");
        }
        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"Could not flush folder {folder} (errno {Marshal.GetLastPInvokeError()}).");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
