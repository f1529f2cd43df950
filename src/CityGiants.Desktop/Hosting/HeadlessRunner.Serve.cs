using System.Globalization;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Round;

namespace CityGiants.Desktop.Hosting;

internal sealed partial class HeadlessRunner
{
    /// <summary>Where --serve-rounds reads its seeds; standard input unless a test gives another.</summary>
    public TextReader Input { get; init; } = Console.In;

    /// <summary>
    /// The balance lab's worker: reads one seed per line and plays one timed round per seed, each in a
    /// fresh game session seeded with it (as a run with --headless --rounds 1 --seed S starts), with
    /// the bot on the joystick and the round's statistics written as tab-separated lines (see
    /// <see cref="RoundTally.Write"/>). A line that is not a seed is answered with "refused". Ends
    /// when the input ends.
    /// </summary>
    private int ServeRounds()
    {
        string? line;
        while ((line = Input.ReadLine()) is not null)
        {
            string text = line.Trim();
            if (text.Length == 0)
            {
                continue;
            }
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            {
                output.WriteLine($"refused\t{text}\tnot a whole number");
            }
            else
            {
                ServeRound(seed);
            }
            output.Flush();
        }
        return 0;
    }

    private void ServeRound(int seed)
    {
        using GameSession session = GameSession.Start(options with { Seed = seed }, LogLevel.Warning);
        session.World.GetSystem<RenderWorld>().SimulatesEffects = false;
        session.World.GetSystem<CameraSystem>().AppliesConstraints = false;
        session.World.GetSystem<UISystem>().CanvasesDrawn = false;
        var bot = new RoundBot(session.World);
        if (!WaitForCity(session))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"failed\t{seed}\tthe city did not load"));
            return;
        }
        var tally = new RoundTally();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (!PlayRound(session, bot, out RoundResult result, tally))
        {
            tally.End();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"failed\t{seed}\tthe round did not end"));
            return;
        }
        float roundSeconds = GameManager.Instance?.Variables.RoundTime ?? 0f;
        // The round ends on its timer, a hair after the last whole second the frames reached.
        tally.SampleUpTo(MathF.Ceiling(roundSeconds));
        tally.Write(output, seed, OrderedGiants(), result.Reward, roundSeconds, clock.Elapsed.TotalSeconds, result.BytesPerFixedStep);
    }
}
