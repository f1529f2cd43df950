using System.Diagnostics;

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

    /// <summary>Starts a 1280×720 display; null (with the server's words in <paramref name="problem"/>) when it did not come up.</summary>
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
            problem = string.Empty;
            return new XvfbDisplay(server, errors, ":" + display);
        }
        if (!server.HasExited)
        {
            server.Kill();
        }
        server.WaitForExit(5_000);
        problem = "Xvfb did not start: " + (errors.Wait(1_000) ? errors.Result : "no answer");
        server.Dispose();
        return null;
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
