namespace CityGiants.Balance;

internal static class Program
{
    private static int Main(string[] args)
    {
        LabOptions? options = LabOptionsParser.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return Lab.BAD_INPUT;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LabOptionsParser.Usage);
            return 0;
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C stops the sweep and keeps what it played; a second one quits at once.
            if (!stop.IsCancellationRequested)
            {
                e.Cancel = true;
                stop.Cancel();
            }
        };
        // A batch system's time limit ends a job with SIGTERM: the slice keeps what it played, as with Ctrl+C.
        using var terminated = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            if (!stop.IsCancellationRequested)
            {
                context.Cancel = true;
                stop.Cancel();
            }
        });
        var lab = new Lab(Console.Out, Console.Error) { Terminal = !Console.IsErrorRedirected, Stop = stop.Token };
        return options.IsMerge ? lab.Merge(options) : lab.Run(options);
    }
}
