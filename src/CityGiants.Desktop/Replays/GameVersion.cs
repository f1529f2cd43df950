using System.Reflection;
using CityGiants.Game.Round;

namespace CityGiants.Desktop.Replays;

/// <summary>The game's version as records carry it: the game assembly's version, without the build's source mark.</summary>
internal static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        Assembly game = typeof(GameManager).Assembly;
        string? text = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        text ??= game.GetName().Version?.ToString() ?? "0";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
