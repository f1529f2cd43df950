using Raylib_cs;

namespace CityGiants.Desktop.Input;

/// <summary>The keys the window itself answers, read from the frame's presses so that a quick tap counts.</summary>
internal static class WindowKeys
{
    /// <summary>F11, or Alt+Enter.</summary>
    public static bool TogglesFullscreen(KeyTaps keys)
    {
        bool alt = keys.Down(KeyboardKey.LeftAlt) || keys.Down(KeyboardKey.RightAlt);
        return keys.Pressed(KeyboardKey.F11) || (alt && keys.Pressed(KeyboardKey.Enter));
    }

    /// <summary>Esc pauses and resumes.</summary>
    public static bool TogglesPause(KeyTaps keys) => keys.Pressed(KeyboardKey.Escape);
}
