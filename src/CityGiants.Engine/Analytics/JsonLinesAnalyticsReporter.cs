using System.Buffers;
using System.Text.Json;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Analytics;

/// <summary>
/// The default reporter: every event becomes one JSON line appended to a file in the data folder —
/// event name, values, UTC time, a sequence number and a random id made fresh each launch (nothing
/// about the player). Lines reach the operating system as they are written and the disk on
/// <see cref="SendNow"/>. A last line cut short by a crash is dropped when the file is opened again,
/// so it can never be glued to the next event.
/// </summary>
public sealed class JsonLinesAnalyticsReporter : IAnalyticsReporter, IDisposable
{
    private readonly FileStream _stream;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Func<DateTimeOffset> _clock;
    private long _sequence;
    private bool _failed;

    /// <param name="path">The events file; made, with its folder, when missing.</param>
    /// <param name="clock">Wall clock for the event time; tests pass a fixed one.</param>
    public JsonLinesAnalyticsReporter(string path, Func<DateTimeOffset>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        SessionId = Guid.NewGuid().ToString("N");
        _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        DroppedBytes = DropTornTail(_stream);
        if (DroppedBytes > 0)
        {
            Log.Warning($"[Analytics] Dropped an unfinished event ({DroppedBytes} bytes) left by an earlier run.");
        }
        _stream.Seek(0, SeekOrigin.End);
    }

    public string Path { get; }

    /// <summary>Random id of this launch, the same in every line it writes.</summary>
    public string SessionId { get; }

    /// <summary>Bytes of an unfinished last line removed when the file was opened.</summary>
    public long DroppedBytes { get; }

    /// <summary>Raised on the main thread after <see cref="SendNow"/> made the file durable (the HTTP sender wakes on it).</summary>
    public event Action? Sent;

    public void ReportEvent(string eventName, AnalyticsParameters parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", SessionId);
            json.WriteNumber("seq", ++_sequence);
            json.WriteStartObject("params");
            foreach (var (name, value) in parameters)
            {
                WriteValue(json, name, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        _buffer.Write("\n"u8);
        Append(_buffer.WrittenSpan);
    }

    public void SendNow()
    {
        try
        {
            _stream.Flush(flushToDisk: true);
        }
        catch (IOException e)
        {
            Log.Warning($"[Analytics] Could not flush the events file: {e.Message}");
            return;
        }
        Sent?.Invoke();
    }

    public void Dispose()
    {
        try
        {
            _stream.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
        }
        _stream.Dispose();
    }

    /// <summary>Cuts the file back to just after its last line break; returns how many bytes went.</summary>
    internal static long DropTornTail(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0)
        {
            return 0;
        }
        Span<byte> chunk = stackalloc byte[4096];
        long end = length;
        while (end > 0)
        {
            int size = (int)Math.Min(chunk.Length, end);
            stream.Seek(end - size, SeekOrigin.Begin);
            stream.ReadExactly(chunk[..size]);
            int newline = chunk[..size].LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                long keep = end - size + newline + 1;
                if (keep < length)
                {
                    stream.SetLength(keep);
                }
                return length - keep;
            }
            end -= size;
        }
        stream.SetLength(0);
        return length;
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        long before = _stream.Position;
        try
        {
            _stream.Write(line);
            _failed = false;
        }
        catch (IOException e)
        {
            // A full disk must not leave half a line for the next event to land on.
            try
            {
                _stream.SetLength(before);
                _stream.Seek(before, SeekOrigin.Begin);
            }
            catch (IOException)
            {
            }
            if (!_failed)
            {
                Log.Warning($"[Analytics] Could not write an event: {e.Message}");
            }
            _failed = true;
        }
    }

    private static void WriteValue(Utf8JsonWriter json, string name, AnalyticsValue value)
    {
        switch (value.Kind)
        {
            case AnalyticsValueKind.Int:
                json.WriteNumber(name, value.Int);
                break;
            case AnalyticsValueKind.Float when float.IsFinite(value.Float):
                json.WriteNumber(name, value.Float);
                break;
            case AnalyticsValueKind.Float:
                json.WriteNull(name);
                break;
            case AnalyticsValueKind.Bool:
                json.WriteBoolean(name, value.Bool);
                break;
            default:
                json.WriteString(name, value.String);
                break;
        }
    }
}
