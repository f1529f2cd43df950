using CityGiants.Engine.Storage;

namespace CityGiants.Engine.Tests.Storage;

/// <summary>The real file system, with the faults a test asks for: files that cannot be opened or moved, writes that fail.</summary>
internal sealed class FaultyDisk : SettingsDisk
{
    /// <summary>Full paths whose reads fail as a missing permission does.</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

    public bool CannotMove { get; set; }

    public bool CannotCopy { get; set; }

    /// <summary>Thrown by every save while set.</summary>
    public Exception? SaveFault { get; set; }

    public int Saves { get; private set; }

    public override byte[] ReadAllBytes(string path) =>
        Unreadable.Contains(path) ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAllBytes(path);

    public override string MoveAside(string path, string label) =>
        CannotMove ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.MoveAside(path, label);

    public override string CopyAside(string path, string label, byte[] bytes) =>
        CannotCopy ? throw new IOException("No space left on device : '" + path + "'") : base.CopyAside(path, label, bytes);

    public override void Replace(string path, string backupPath, byte[] bytes)
    {
        if (SaveFault is not null)
        {
            throw SaveFault;
        }
        Saves++;
        base.Replace(path, backupPath, bytes);
    }
}
