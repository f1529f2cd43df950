using CityGiants.Engine.Core;
using CityGiants.Engine.Input;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Screens;

/// <summary>
/// Clicks its button from the keyboard (Space, or Enter without Alt, which toggles full screen)
/// or a gamepad (A / Cross, or Start), so a desktop player can start and replay without the mouse.
/// Only while the button is shown.
/// </summary>
internal sealed class ButtonShortcut : Behaviour
{
    private Button? _button;

    protected override void Awake() => _button = GameObject.GetComponent<Button>();

    protected override void Update()
    {
        if (_button is null || !Pressed())
        {
            return;
        }
        _button.Click();
    }

    private static bool Pressed()
    {
        bool alt = GameInput.GetKey(Key.LeftAlt) || GameInput.GetKey(Key.RightAlt);
        return GameInput.GetKeyDown(Key.Space)
            || (!alt && GameInput.GetKeyDown(Key.Enter))
            || GameInput.GetGamepadButtonDown(GamepadButton.South)
            || GameInput.GetGamepadButtonDown(GamepadButton.Start);
    }
}
