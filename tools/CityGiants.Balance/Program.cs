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
        var lab = new Lab(Console.Out, Console.Error) { Terminal = !Console.IsErrorRedirected };
        return options.IsMerge ? lab.Merge(options) : lab.Run(options);
    }
}
