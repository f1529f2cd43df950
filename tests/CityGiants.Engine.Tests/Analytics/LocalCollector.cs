using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityGiants.Engine.Tests.Analytics;

/// <summary>A collector on 127.0.0.1 that keeps every accepted line and answers with scripted status codes.</summary>
internal sealed class LocalCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<int> _script = new();
    private readonly ConcurrentQueue<string> _accepted = new();
    private readonly Thread _thread;
    private int _requests;
    private int _received;

    public LocalCollector(params int[] statuses)
    {
        foreach (int status in statuses)
        {
            _script.Enqueue(status);
        }
        Port = FreePort();
        Url = $"http://127.0.0.1:{Port}/collect?key=secret-token";
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port { get; }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Requests whose body has arrived, answered or not.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>While set and not signalled, a request is taken but its answer held back (a slow collector).</summary>
    public ManualResetEventSlim? Hold { get; init; }

    /// <summary>Lines from requests answered with success, in arrival order.</summary>
    public IReadOnlyList<string> Accepted => [.. _accepted];

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = reader.ReadToEnd();
            Interlocked.Increment(ref _received);
            Hold?.Wait();
            int status = _script.TryDequeue(out int scripted) ? scripted : 200;
            if (status is >= 200 and < 300)
            {
                foreach (string line in body.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    _accepted.Enqueue(line);
                }
            }
            Interlocked.Increment(ref _requests);
            context.Response.StatusCode = status;
            context.Response.Close();
        }
    }
}
