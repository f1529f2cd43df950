namespace CityGiants.Engine.Storage;

/// <summary>
/// The file operations a <see cref="FileSettingsStore"/> makes, in one place, so tests can make
/// any of them fail the way a full disk or a missing permission does, even when run as root.
/// </summary>
internal class SettingsDisk
{
    /// <summary>The real file system.</summary>
    public static readonly SettingsDisk Real = new();

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>See <see cref="DurableFile.Replace"/>.</summary>
    public virtual void Replace(string path, string backupPath, byte[] bytes) => DurableFile.Replace(path, backupPath, bytes);

    /// <summary>See <see cref="DurableFile.KeepAside"/>.</summary>
    public virtual string MoveAside(string path, string label) => DurableFile.KeepAside(path, label);

    /// <summary>See <see cref="DurableFile.CopyAside"/>.</summary>
    public virtual string CopyAside(string path, string label, byte[] bytes) => DurableFile.CopyAside(path, label, bytes);

    public virtual void RemoveStaleTemps(string path) => DurableFile.RemoveStaleTemps(path);
}
