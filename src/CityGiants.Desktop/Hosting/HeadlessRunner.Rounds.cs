namespace CityGiants.Desktop.Hosting;

internal sealed partial class HeadlessRunner
{
    /// <summary>
    /// Plays <paramref name="rounds"/> rounds with a bot on the joystick. The bot and the round
    /// summary (leaderboard, reward, money) belong with the giants; until they exist this says so.
    /// </summary>
    private int RunRounds(GameSession session, int rounds)
    {
        _ = session;
        output.WriteLine($"Playing {rounds} round(s) headless needs the round bot, which this build does not have yet; use --seconds.");
        return 2;
    }
}
