namespace CityGiants.Engine.Analytics;

/// <summary>Keeps the events file within its cap by dropping its oldest whole lines.</summary>
internal static class EventsFileCap
{
    /// <summary>
    /// When the file at <paramref name="path"/> is longer than <paramref name="cap"/> bytes, keeps only
    /// its newest whole lines within half the cap; returns how many lines went. Call it before anyone
    /// opens the file, after the lines already sent were dropped (they all are unsent then).
    /// </summary>
    public static int Trim(string path, long cap)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= cap)
        {
            return 0;
        }
        byte[] bytes = File.ReadAllBytes(path);
        long keepFrom = bytes.Length - cap / 2;
        int cut = Array.IndexOf(bytes, (byte)'\n', (int)Math.Max(0, keepFrom - 1));
        cut = cut < 0 ? bytes.Length : cut + 1;
        int dropped = 0;
        for (int i = 0; i < cut; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                dropped++;
            }
        }
        string temp = path + ".tmp";
        using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            target.Write(bytes, cut, bytes.Length - cut);
            target.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        return dropped;
    }
}
