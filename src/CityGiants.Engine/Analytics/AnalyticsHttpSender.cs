using System.Globalization;
using System.Net.Http.Headers;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Analytics;

/// <summary>
/// Posts the lines of the events file to a collector from a background thread, in batches
/// (newline-separated JSON, one event per line). The byte position up to which the collector has
/// taken the file is kept in a side file and only moves after a successful answer, so a dead
/// collector or a crash loses nothing; the worst case is a batch sent twice, which the collector
/// can spot by the session id and sequence number in each line. A batch gets a bounded number of
/// tries with doubling back-off, then rests until the next "send now" or a longer interval; the first
/// failure of an outage is logged at once. On a normal exit no new batch starts and a batch in flight
/// gets a short grace for its answer, so it is not sent again by the next launch. The game's thread
/// only ever signals it.
/// </summary>
public sealed class AnalyticsHttpSender : IDisposable
{
    private static readonly MediaTypeHeaderValue LinesType = new("application/x-ndjson");

    private readonly string _eventsPath;
    private readonly Uri _collector;
    private readonly AnalyticsSenderOptions _options;
    private readonly HttpClient _client;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private byte[] _batch = [];
    private long _position;
    private long _eventsSent;
    private int _failedRequests;
    private int _busy;
    private string _lastProblem = string.Empty;
    private bool _started;
    private bool _inOutage;
    private volatile bool _stopping;

    /// <param name="eventsPath">The events file the reporter appends to.</param>
    /// <param name="collector">Where batches go; must pass <see cref="CollectorAddress.Parse"/>.</param>
    /// <param name="options">Batch and retry settings; the defaults when null.</param>
    /// <param name="handler">The HTTP stack; the default one when null.</param>
    public AnalyticsHttpSender(string eventsPath, Uri collector, AnalyticsSenderOptions? options = null, HttpMessageHandler? handler = null)
    {
        if (CollectorAddress.Parse(collector.OriginalString, out string problem) is null)
        {
            throw new ArgumentException($"Cannot send analytics: {problem}.", nameof(collector));
        }
        _options = options ?? new AnalyticsSenderOptions();
        _options.Validate();
        _eventsPath = Path.GetFullPath(eventsPath);
        PositionPath = PositionPathFor(_eventsPath);
        _collector = collector;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _position = ReadPosition(PositionPath);
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics sender" };
    }

    /// <summary>The side file holding how far the collector has taken the events file.</summary>
    public string PositionPath { get; }

    /// <summary>Bytes of the events file the collector has accepted.</summary>
    public long SentPosition => Interlocked.Read(ref _position);

    /// <summary>Events the collector has accepted since this sender started.</summary>
    public long EventsSent => Interlocked.Read(ref _eventsSent);

    /// <summary>Requests that failed (error answer, no answer or timeout).</summary>
    public int FailedRequests => Volatile.Read(ref _failedRequests);

    /// <summary>Why the last request failed, without the address; empty when none has.</summary>
    public string LastProblem => Volatile.Read(ref _lastProblem);

    /// <summary>True while the thread is reading or sending rather than resting.</summary>
    public bool IsBusy => Volatile.Read(ref _busy) != 0;

    /// <summary>The position file that belongs to an events file.</summary>
    public static string PositionPathFor(string eventsPath) => Path.GetFullPath(eventsPath) + ".sent";

    /// <summary>
    /// Before the reporter opens the events file: drops the part the collector already has, so the
    /// file does not grow without end. A crash half-way only leads to lines being sent again.
    /// </summary>
    public static void CompactSent(string eventsPath)
    {
        string events = Path.GetFullPath(eventsPath);
        string positionPath = PositionPathFor(events);
        long position = ReadPosition(positionPath);
        if (position <= 0 || !File.Exists(events))
        {
            return;
        }
        string temp = events + ".tmp";
        using (var source = new FileStream(events, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (position > source.Length)
            {
                position = 0;
            }
            source.Seek(position, SeekOrigin.Begin);
            using var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            source.CopyTo(target);
            target.Flush(flushToDisk: true);
        }
        // Position first: a crash before the rename means old lines go again, never that new ones are skipped.
        WritePosition(positionPath, 0);
        File.Move(temp, events, overwrite: true);
    }

    public void Start()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        _thread.Start();
        _wake.Set();
    }

    /// <summary>Asks the thread to look at the file now; returns at once.</summary>
    public void Wake()
    {
        if (!_stop.IsCancellationRequested)
        {
            _wake.Set();
        }
    }

    /// <summary>From now on no new batch starts and no failed one is tried again; a request in flight may finish.</summary>
    public void BeginStop()
    {
        _stopping = true;
        Wake();
    }

    /// <summary>
    /// Stops the thread: a request in flight gets <see cref="AnalyticsSenderOptions.ExitGrace"/> for its
    /// answer and is cancelled only after that; unsent lines stay for the next launch.
    /// </summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        BeginStop();
        if (_started && !_thread.Join(_options.ExitGrace))
        {
            _stop.Cancel();
            _thread.Join(TimeSpan.FromSeconds(3));
        }
        _stop.Cancel();
        _client.Dispose();
        _wake.Dispose();
    }

    private void Run()
    {
        CancellationToken token = _stop.Token;
        WaitHandle[] waits = [_wake, token.WaitHandle];
        while (!token.IsCancellationRequested && !_stopping)
        {
            Volatile.Write(ref _busy, 1);
            bool caughtUp;
            try
            {
                caughtUp = SendPending(token);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Volatile.Write(ref _lastProblem, $"events file: {e.Message}");
                caughtUp = false;
            }
            Volatile.Write(ref _busy, 0);
            WaitHandle.WaitAny(waits, caughtUp ? _options.IdleInterval : _options.RetryLaterInterval);
        }
    }

    /// <summary>Sends batch after batch; false when one used up its tries or the sender stops.</summary>
    private bool SendPending(CancellationToken token)
    {
        while (!token.IsCancellationRequested && !_stopping)
        {
            (int length, int events) = ReadBatch();
            if (events == 0)
            {
                return true;
            }
            if (!SendWithRetries(length, token))
            {
                return false;
            }
            if (_inOutage)
            {
                _inOutage = false;
                Log.Debug("[Analytics] The collector takes events again.");
            }
            long next = _position + length;
            WritePosition(PositionPath, next);
            Interlocked.Exchange(ref _position, next);
            Interlocked.Add(ref _eventsSent, events);
        }
        return false;
    }

    private bool SendWithRetries(int length, CancellationToken token)
    {
        TimeSpan wait = _options.FirstBackoff;
        for (int attempt = 1; attempt <= _options.MaxAttempts; attempt++)
        {
            if (token.IsCancellationRequested)
            {
                return false;
            }
            if (TryPost(length, token))
            {
                return true;
            }
            Interlocked.Increment(ref _failedRequests);
            if (!_inOutage && !token.IsCancellationRequested)
            {
                // At the first failure, once per outage; the address is never logged (it may carry a key).
                _inOutage = true;
                Log.Warning($"[Analytics] Could not send events ({LastProblem}); they stay in the events file for a later try.");
            }
            if (attempt == _options.MaxAttempts || _stopping || token.WaitHandle.WaitOne(wait))
            {
                return false;
            }
            wait = wait * 2 > _options.MaxBackoff ? _options.MaxBackoff : wait * 2;
        }
        return false;
    }

    private bool TryPost(int length, CancellationToken token)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(_options.RequestTimeout);
        using var content = new ByteArrayContent(_batch, 0, length);
        content.Headers.ContentType = LinesType;
        using var request = new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content };
        try
        {
            using HttpResponseMessage response = _client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (response.IsSuccessStatusCode)
            {
                return true;
            }
            Volatile.Write(ref _lastProblem, $"collector answered {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            Volatile.Write(ref _lastProblem, token.IsCancellationRequested ? "stopped" : e is OperationCanceledException ? "request timed out" : "collector unreachable");
        }
        return false;
    }

    /// <summary>Reads whole lines from the saved position into the batch buffer: (bytes, events).</summary>
    private (int Length, int Events) ReadBatch()
    {
        FileStream stream;
        try
        {
            stream = new FileStream(_eventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            return (0, 0);
        }
        using (stream)
        {
            long available = stream.Length - _position;
            if (available < 0)
            {
                // The file was replaced behind our back; start it over rather than skip anything.
                Interlocked.Exchange(ref _position, 0);
                available = stream.Length;
            }
            if (available == 0)
            {
                return (0, 0);
            }
            stream.Seek(_position, SeekOrigin.Begin);
            int want = (int)Math.Min(available, _options.MaxBatchBytes);
            int read = 0;
            while (true)
            {
                if (_batch.Length < want)
                {
                    Array.Resize(ref _batch, want);
                }
                int got;
                while (read < want && (got = stream.Read(_batch, read, want - read)) > 0)
                {
                    read += got;
                }
                (int length, int events) = CountLines(read);
                if (events > 0 || read < want || read >= available)
                {
                    return (length, events);
                }
                // One line longer than a batch: keep reading until it ends.
                want = (int)Math.Min(available, (long)want * 2);
            }
        }
    }

    private (int Length, int Events) CountLines(int read)
    {
        int length = 0;
        int events = 0;
        for (int i = 0; i < read && events < _options.MaxEventsPerBatch; i++)
        {
            if (_batch[i] == (byte)'\n')
            {
                length = i + 1;
                events++;
            }
        }
        return (length, events);
    }

    private static long ReadPosition(string path)
    {
        try
        {
            return long.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long value) ? value : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static void WritePosition(string path, long position)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(position.ToString(CultureInfo.InvariantCulture)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
