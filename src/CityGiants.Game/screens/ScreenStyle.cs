/*
 * Holds the palette and text sizes that the layouts and StartScreenManager read, so a change here
 * shows on several screens at once. Colours are red, green, blue and alpha from 0 to 1.
 */
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Screens;

/// <summary>The colours and sizes the game's screens share, so they read as one look.</summary>
internal static class ScreenStyle
{
    /// <summary>
    /// Layouts thin this out with WithAlpha where more should show through, such as 0.45 for the
    /// start screen's shade.
    /// </summary>
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.14f, 0.82f);
    public static readonly Color Night = new(0.07f, 0.09f, 0.17f, 1f);
    public static readonly Color Panel = new(0.13f, 0.16f, 0.28f, 0.96f);
    public static readonly Color PanelLight = new(0.2f, 0.24f, 0.4f, 1f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color MutedInk = new(0.7f, 0.75f, 0.88f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color Accent = new(0.16f, 0.78f, 0.42f, 1f);
    public static readonly Color AccentDark = new(0.1f, 0.52f, 0.28f, 1f);
    /// <summary>
    /// Buy buttons take this when the upgrade is maxed or too dear, and Accent otherwise; the price
    /// beside them switches between Danger and Gold.
    /// </summary>
    public static readonly Color Locked = new(0.36f, 0.4f, 0.52f, 1f);
    public static readonly Color Danger = new(0.93f, 0.3f, 0.3f, 1f);
    public static readonly Color Sky = new(0f, 0.6117647f, 1f, 1f);
    public static readonly Color RowLeft = new(0.17f, 0.2f, 0.34f, 0.95f);
    public static readonly Color RowRight = new(0.12f, 0.14f, 0.25f, 0.95f);

    /// <summary>The yellow of the player's own leaderboard row: r 1, g 235/255, b 4/255.</summary>
    public static readonly Color PlayerRow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public const float TITLE_SIZE = 88f;
    public const float HEADING_SIZE = 44f;
    public const float BODY_SIZE = 30f;
    public const float SMALL_SIZE = 22f;
}
