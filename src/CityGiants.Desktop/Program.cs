namespace CityGiants.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("City Giants: the desktop host is being built.");
        return args.Length == 0 ? 0 : 0;
    }
}
