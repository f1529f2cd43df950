using System.Globalization;
using CityGiants.Engine.Storage;

namespace CityGiants.SettingsWriter;

/// <summary>
/// Opens the settings of the data folder given as the first argument and flushes ever higher
/// counter values, printing "start N" once and then "flushed N" after each flush returns. It stops
/// by itself after the number of flushes given as the second argument (default 100000).
/// </summary>
internal static class Program
{
    public const string CounterKey = "Counter";
    public const string HalfKey = "Half";

    private static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: CityGiants.SettingsWriter <data folder> [flushes]");
            return 2;
        }
        int flushes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
        FileSettingsStore store = FileSettingsStore.Open(args[0]);
        int value = store.GetInt(CounterKey);
        Console.Out.WriteLine($"start {value}");
        for (int i = 0; i < flushes; i++)
        {
            value++;
            store.SetInt(CounterKey, value);
            store.SetFloat(HalfKey, value * 0.5f);
            // A little bulk, so a kill can land in the middle of writing the file.
            store.SetInt($"Filler{value % 50}", value);
            store.Flush();
            if (!store.LastFlushSucceeded)
            {
                Console.Error.WriteLine($"flush {value} failed");
                return 1;
            }
            Console.Out.WriteLine($"flushed {value}");
        }
        return 0;
    }
}
