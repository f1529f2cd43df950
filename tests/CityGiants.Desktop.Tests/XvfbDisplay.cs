using System.Diagnostics;
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

/// <summary>
/// A virtual X display of the test's own: Xvfb picks a free display number itself (-displayfd) and
/// says which, so another X server starting on the machine at the same moment cannot take it.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _server;
    private readonly Task<string> _errors;

    private XvfbDisplay(Process server, Task<string> errors, string name)
    {
        _server = server;
        _errors = errors;
        Name = name;
    }

    /// <summary>The display to put in DISPLAY, e.g. ":42".</summary>
    public string Name { get; }

    /// <summary>
    /// Starts a 1280×720 display and waits until it lets a client in; null (with what happened and
    /// the server's words in <paramref name="problem"/>) when it did not come up or took no connection.
    /// </summary>
    public static XvfbDisplay? Start(out string problem)
    {
        // -displayfd 1: the chosen number is written to the server's standard output once it listens.
        var info = new ProcessStartInfo(XvfbFactAttribute.Xvfb!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var server = Process.Start(info)!;
        Task<string> errors = server.StandardError.ReadToEndAsync();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromMinutes(2)) && line.Result is { } number && int.TryParse(number.Trim(), out int display))
        {
            // The number alone is no promise that a client gets in: a display is used only once a
            // connection of our own has opened and closed on it.
            string name = ":" + display;
            if (AcceptsConnection(server, name))
            {
                problem = string.Empty;
                return new XvfbDisplay(server, errors, name);
            }
            problem = $"Xvfb said it was ready on {name}, but no connection to it opened within {CONNECT_SECONDS} s";
        }
        else
        {
            problem = "Xvfb did not start";
        }
        bool ended = server.HasExited;
        if (!ended)
        {
            server.Kill();
        }
        server.WaitForExit(5_000);
        problem += (ended ? $" (it had ended, exit {server.ExitCode}): " : ": ") + (errors.Wait(1_000) ? errors.Result : "no answer");
        server.Dispose();
        return null;
    }

    /// <summary>How long a fresh display may take to let a first client in, on a busy machine.</summary>
    private const int CONNECT_SECONDS = 30;

    // Tries to connect every 50 ms until it works, the server ends or the time is up. Each try runs
    // aside: a server that takes the connection but never answers would hold Xlib forever.
    private static bool AcceptsConnection(Process server, string name)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan limit = TimeSpan.FromSeconds(CONNECT_SECONDS);
        while (!server.HasExited && clock.Elapsed < limit)
        {
            Task<bool> connect = Task.Run(() => X11Probe.CanOpenDisplay(name));
            if (!connect.Wait(limit - clock.Elapsed))
            {
                return false;
            }
            if (connect.Result)
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Whether the server still runs and, if not, how it ended: for the message of a failed test.</summary>
    public string Describe()
    {
        if (!_server.HasExited)
        {
            return $"Xvfb on {Name} is still running.";
        }
        return $"Xvfb on {Name} had ended (exit {_server.ExitCode}): " + (_errors.Wait(1_000) ? _errors.Result : "no answer");
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5_000);
            }
        }
        finally
        {
            _server.Dispose();
        }
    }
}
