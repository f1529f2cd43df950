using System.Diagnostics;
using Xunit;

namespace CityGiants.TestSupport;

/// <summary>Runs a process a test starts to its end, never leaving one behind.</summary>
public static class ChildProcess
{
    /// <summary>
    /// Starts the process, reads both its outputs and waits for its end. One still running after
    /// <paramref name="limit"/> is killed with its children and the test fails saying so: the limit
    /// only stops a hang, so give it far more than the slowest machine needs.
    /// </summary>
    public static (int Code, string Output, string Errors) Run(ProcessStartInfo info, TimeSpan limit)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using Process process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {info.FileName}.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.Fail($"{Path.GetFileName(info.FileName)} {string.Join(' ', info.ArgumentList)} was still running after {limit.TotalMinutes:0.#} min and was killed.");
        }
        // A child that inherited the outputs could hold them open after the process ended.
        if (!Task.WaitAll([output, errors], limit))
        {
            Assert.Fail($"{Path.GetFileName(info.FileName)} ended, but something it started kept its output open.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
