using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Input;
using Raylib_cs;

namespace CityGiants.Desktop.Input;

/// <summary>The keys the window itself answers, read from the frame's presses so that a quick tap counts.</summary>
internal static class WindowKeys
{
    private static readonly KeyBindings Defaults = new();

    /// <summary>F11, or Alt+Enter.</summary>
    public static bool TogglesFullscreen(KeyTaps keys) => TogglesFullscreen(keys, Defaults);

    /// <summary>A key bound to fullscreen, or Alt+Enter.</summary>
    public static bool TogglesFullscreen(KeyTaps keys, KeyBindings bindings)
    {
        bool alt = keys.Down(KeyboardKey.LeftAlt) || keys.Down(KeyboardKey.RightAlt);
        return Pressed(keys, bindings, KeyAction.Fullscreen) || (alt && keys.Pressed(KeyboardKey.Enter));
    }

    /// <summary>Esc pauses and resumes.</summary>
    public static bool TogglesPause(KeyTaps keys) => TogglesPause(keys, Defaults);

    /// <summary>A key bound to pause pauses and resumes.</summary>
    public static bool TogglesPause(KeyTaps keys, KeyBindings bindings) => Pressed(keys, bindings, KeyAction.Pause);

    /// <summary>A key bound to <paramref name="action"/> went down this frame.</summary>
    public static bool Pressed(KeyTaps keys, KeyBindings bindings, KeyAction action)
    {
        for (int slot = 0; slot < KeyBindings.SLOTS; slot++)
        {
            Key key = bindings.Get(action, slot);
            if (key != Key.None && keys.Pressed(InputFeeder.RaylibKey(key)))
            {
                return true;
            }
        }
        return false;
    }
}
