/*
 * Turns keys and actions into text and, for the preferences file only, text back into keys.
 * PreferencesFormat pairs FileName with TryParse, so those two must agree; the Display names are
 * one-way, since an empty slot and the minus key both show "-".
 */
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Preferences;

/// <summary>How keys and actions are named: in the preferences file (the engine's key names) and on screen (short, as printed on keyboards).</summary>
internal static class KeyNames
{
    /// <summary>The key a file names, by its exact engine name; numbers and unknown names are refused.</summary>
    public static bool TryParse(string? text, out Key key)
    {
        key = Key.None;
        // Enum.TryParse also accepts numbers such as "65" or "-1"; requiring a letter first keeps
        // them out.
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]))
        {
            return false;
        }
        // "None" parses and returns true here, so a caller that needs a real key must check for
        // it.
        return Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key);
    }

    public static string FileName(Key key) => key.ToString();

    /// <summary>
    /// The digit arms count from the zero key, so Keypad7 gives '0' + 7, shown as "Num 7".
    /// </summary>
    public static string Display(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.Escape => "Esc",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Colon => ":",
        Key.Quote => "'",
        Key.BackQuote => "`",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        _ => key.ToString(),
    };

    /// <summary>
    /// The last arm takes Restart and anything unlisted, so a new action needs its own arm.
    /// </summary>
    public static string Display(KeyAction action) => action switch
    {
        KeyAction.SteerUp => "Steer up",
        KeyAction.SteerDown => "Steer down",
        KeyAction.SteerLeft => "Steer left",
        KeyAction.SteerRight => "Steer right",
        KeyAction.Pause => "Pause",
        KeyAction.Fullscreen => "Fullscreen",
        _ => "Restart round",
    };
}
