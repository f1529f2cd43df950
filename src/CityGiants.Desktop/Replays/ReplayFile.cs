/*
 * Turns a ReplayRecord into the bytes of one file and back. Save runs the record through Body,
 * which lays its fields out in sequence, then Pack, then puts the head in front. Load fetches the
 * bytes and hands them to Read, which clears the head and checksum before unpacking and lets Parse
 * rebuild the record. Body and Parse are mirror images: a field added, dropped or moved in one
 * must change in the other, along with ReplayRecord.FORMAT_VERSION. There is no state between
 * calls, and faults found while loading surface as ReplayFileException.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using CityGiants.Engine.Storage;
using CityGiants.Game.Round;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// The file of a <see cref="ReplayRecord"/>: a short plain head (the mark "CGREPLAY", the format
/// version, the body's sizes and its SHA-256) and the body compressed with Brotli. Reading checks
/// each in turn, so a file that is not a record, of another format, cut off or damaged is refused
/// with a message saying which, before anything is replayed.
/// </summary>
internal static class ReplayFile
{
    /// <summary>The extension of record files.</summary>
    public const string EXTENSION = ".cgreplay";

    /// <summary>
    /// Its 8 bytes are the first term of HEAD, and the fixed offsets 8, 10, 14 and 18 in Save and
    /// Read follow from that length.
    /// </summary>
    private static readonly byte[] Mark = "CGREPLAY"u8.ToArray();

    // Mark, format version, body size, packed size, SHA-256 of the packed body.
    private const int HEAD = 8 + 2 + 4 + 4 + 32;

    /// <summary>No record comes near this; a bigger size in a head is damage, not a reason to allocate.</summary>
    private const int MAX_BODY = 64 << 20;

    /// <summary>
    /// File errors leave here unwrapped; RoundRecords.Save catches and logs them so play can go on.
    /// </summary>
    public static void Save(ReplayRecord record, string path)
    {
        byte[] body = Body(record);
        byte[] packed = Pack(body);
        byte[] file = new byte[HEAD + packed.Length];
        Mark.CopyTo(file, 0);
        // The cast fixes the version at two bytes, so the body size starts at 10, the packed size
        // at 14, the hash at 18 and the packed body at 50.
        BitConverter.TryWriteBytes(file.AsSpan(8), (ushort)ReplayRecord.FORMAT_VERSION);
        BitConverter.TryWriteBytes(file.AsSpan(10), body.Length);
        BitConverter.TryWriteBytes(file.AsSpan(14), packed.Length);
        SHA256.HashData(packed).CopyTo(file, 18);
        packed.CopyTo(file, HEAD);
        // The full path is taken first so that a bare file name still yields a folder; the result
        // is null only when the path is a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        // Writing beside the target and then moving means an interrupted write leaves a partial
        // .tmp, not a partial record under the real name. RoundRecords.Prune does not match the
        // .tmp name either.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, file);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads the record at <paramref name="path"/>; throws <see cref="ReplayFileException"/> saying what is wrong with it.</summary>
    public static ReplayRecord Load(string path)
    {
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayFileException("there is no such file.");
            }
            // Checked on the file's length alone, so an enormous file is turned away before
            // ReadAllBytes would pull it into memory.
            if (info.Length > HEAD + MAX_BODY)
            {
                throw new ReplayFileException("it is not a City Giants record (far too big for one).");
            }
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The two refusals thrown inside the try are not among the filtered types, so they
            // pass through with their own messages.
            throw new ReplayFileException($"it cannot be read ({e.Message}).");
        }
        return Read(file);
    }

    /// <summary>Reads a record from the bytes of its file; see <see cref="Load"/>.</summary>
    public static ReplayRecord Read(byte[] file)
    {
        // The length test comes first because slicing 8 bytes from a shorter file would throw.
        if (file.Length < Mark.Length || !file.AsSpan(0, Mark.Length).SequenceEqual(Mark))
        {
            throw new ReplayFileException("it is not a City Giants record.");
        }
        if (file.Length < HEAD)
        {
            throw new ReplayFileException("the record is cut off (it ends inside its head).");
        }
        int version = BitConverter.ToUInt16(file, 8);
        if (version != ReplayRecord.FORMAT_VERSION)
        {
            throw new ReplayFileException($"the record is of format version {version}; this game reads version {ReplayRecord.FORMAT_VERSION} only.");
        }
        int bodySize = BitConverter.ToInt32(file, 10);
        int packedSize = BitConverter.ToInt32(file, 14);
        // The body size is capped because it decides an allocation below; the packed size needs no
        // cap here since it is next compared with the bytes really present.
        if (bodySize < 0 || bodySize > MAX_BODY || packedSize < 0)
        {
            throw new ReplayFileException("the record is damaged (its head gives impossible sizes).");
        }
        // Subtracting HEAD from the length, rather than adding it to packedSize, cannot overflow
        // for a size near int.MaxValue. With 650 bytes on disk and a packed size of 1000, the
        // message reports 600 of 1000.
        if (file.Length - HEAD < packedSize)
        {
            throw new ReplayFileException($"the record is cut off ({file.Length - HEAD} of its {packedSize} bytes are there).");
        }
        if (file.Length - HEAD > packedSize)
        {
            throw new ReplayFileException("the record is damaged (there are bytes after its end).");
        }
        ReadOnlySpan<byte> packed = file.AsSpan(HEAD);
        // The hash covers the packed bytes only, not the head, and is checked before the decoder
        // sees them.
        if (!SHA256.HashData(packed).AsSpan().SequenceEqual(file.AsSpan(18, 32)))
        {
            throw new ReplayFileException("the record is damaged (its contents do not match their checksum).");
        }
        byte[] body = new byte[bodySize];
        // The buffer is exactly the promised size, so a longer body makes the decoder return false
        // and a shorter one shows up in written.
        if (!BrotliDecoder.TryDecompress(packed, body, out int written) || written != bodySize)
        {
            throw new ReplayFileException("the record is damaged (it does not unpack).");
        }
        // A matching checksum does not prove the layout, so Parse's own failures are turned into
        // the same kind of refusal.
        try
        {
            return Parse(body);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayFileException($"the record is damaged ({e.Message}).");
        }
    }

    private static byte[] Pack(byte[] body)
    {
        using var packed = new MemoryStream();
        // The inner block must close before ToArray, because disposing the Brotli stream writes
        // out its last bytes.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            brotli.Write(body);
        }
        return packed.ToArray();
    }

    private static byte[] Body(ReplayRecord r)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        w.Write(r.GameVersion);
        w.Write(r.Seed);
        w.Write(r.Tuning);
        w.Write(r.Settings.Length);
        foreach ((string key, SettingValue value) in r.Settings)
        {
            w.Write(key);
            // The flag tells Parse which of the two four-byte readings follows.
            w.Write(value.IsInt);
            if (value.IsInt)
            {
                w.Write(value.Int);
            }
            else
            {
                w.Write(value.Float);
            }
        }
        w.Write(r.Width);
        w.Write(r.Height);
        w.Write(r.DpiScale);
        w.Write(r.Source);
        w.Write(r.FrameCount);
        w.Write(r.Frames.Length);
        w.Write(r.Frames);
        w.Write(r.Checkpoints.Length);
        foreach (ReplayCheckpoint c in r.Checkpoints)
        {
            w.Write(c.Frame);
            w.Write(c.Round);
            w.Write(c.Second);
            w.Write(c.State.Positions);
            w.Write(c.State.Levels);
            w.Write(c.State.Experience);
            w.Write(c.State.Order);
        }
        w.Write(r.Boards.Length);
        foreach (string[] board in r.Boards)
        {
            w.Write(board.Length);
            foreach (string line in board)
            {
                w.Write(line);
            }
        }
        w.Flush();
        return stream.ToArray();
    }

    private static ReplayRecord Parse(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body, writable: false), Encoding.UTF8);
        string gameVersion = r.ReadString();
        int seed = r.ReadInt32();
        string tuning = r.ReadString();
        // The smallest setting takes 6 bytes: one for the length of an empty key, one for the flag
        // and four for the value.
        var settings = new KeyValuePair<string, SettingValue>[Count(r, body, 6)];
        for (int i = 0; i < settings.Length; i++)
        {
            string key = r.ReadString();
            bool isInt = r.ReadBoolean();
            SettingValue value = isInt ? SettingValue.Of(r.ReadInt32()) : SettingValue.Of(Finite(r.ReadSingle()));
            settings[i] = new(key, value);
        }
        int width = r.ReadInt32(), height = r.ReadInt32();
        float dpi = r.ReadSingle();
        // The finite test is needed beside the sign test, since NaN <= 0 is false and would slip
        // through.
        if (width < 1 || height < 1 || width > 65536 || height > 65536 || !float.IsFinite(dpi) || dpi <= 0f)
        {
            throw new FormatException("its screen is out of range");
        }
        string source = r.ReadString();
        int frameCount = r.ReadInt32();
        byte[] frames = r.ReadBytes(Count(r, body, 1));
        // Recounts the frames in the stream itself, so FrameCount can be relied on to agree with
        // Frames.
        if (FramePlayer.Count(frames) != frameCount)
        {
            throw new FormatException("its frames do not add up");
        }
        // Seven four-byte numbers make up a checkpoint, hence 28.
        var checkpoints = new ReplayCheckpoint[Count(r, body, 28)];
        for (int i = 0; i < checkpoints.Length; i++)
        {
            checkpoints[i] = new ReplayCheckpoint(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                new RoundCheckpoint(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32()));
        }
        // A board takes at least the 4 bytes of its line count, and a line at least the 1 byte of
        // its length.
        var boards = new string[Count(r, body, 4)][];
        for (int i = 0; i < boards.Length; i++)
        {
            boards[i] = new string[Count(r, body, 1)];
            for (int j = 0; j < boards[i].Length; j++)
            {
                boards[i][j] = r.ReadString();
            }
        }
        // Leftover bytes mean the fields were read out of step with how they were written.
        if (r.BaseStream.Position != body.Length)
        {
            throw new FormatException("it has bytes after its last board");
        }
        return new ReplayRecord
        {
            GameVersion = gameVersion,
            Seed = seed,
            Tuning = tuning,
            Settings = settings,
            Width = width,
            Height = height,
            DpiScale = dpi,
            Source = source,
            Frames = frames,
            FrameCount = frameCount,
            Checkpoints = checkpoints,
            Boards = boards,
        };
    }

    // A count of entries at least entrySize bytes each, which must fit in what is left.
    private static int Count(BinaryReader r, byte[] body, int entrySize)
    {
        // Runs before the caller allocates, so a damaged count cannot ask for a huge array. The
        // product is taken as long: 153,391,690 entries of 28 bytes would wrap to 24 in an int and
        // seem to fit.
        int n = r.ReadInt32();
        long left = body.Length - r.BaseStream.Position;
        if (n < 0 || (long)n * entrySize > left)
        {
            throw new FormatException("a count runs past its end");
        }
        return n;
    }

    /// <summary>
    /// Rejects NaN and both infinities; the exception becomes a "damaged" message in Read.
    /// </summary>
    private static float Finite(float value) => float.IsFinite(value) ? value : throw new FormatException("a stored setting is not a number");
}
