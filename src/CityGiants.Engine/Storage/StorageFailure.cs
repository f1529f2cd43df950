namespace CityGiants.Engine.Storage;

/// <summary>Short, plain reasons for a failed file operation, fit to show a player ("disk full").</summary>
public static class StorageFailure
{
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT = 122;

    /// <summary>What went wrong when writing <paramref name="path"/>, in a few words.</summary>
    public static string Describe(Exception e, string path)
    {
        if (Directory.Exists(path))
        {
            return $"{Path.GetFileName(path)} is a folder";
        }
        if (e is UnauthorizedAccessException)
        {
            return $"no permission to write in {Path.GetDirectoryName(path)}";
        }
        string message = e.Message;
        int code = e.HResult & 0xFFFF;
        if (code == ENOSPC || code == EDQUOT || message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || message.Contains("quota", StringComparison.OrdinalIgnoreCase))
        {
            return "disk full";
        }
        if (code == EROFS || message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is read-only";
        }
        return message;
    }
}
