/*
 * Holds the joysticks that register themselves when enabled and leave when disabled, and steps
 * them with the world's input and UI systems.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Engine.Input;

/// <summary>Steps the on-screen joysticks at the start of each frame, after the pointer has met the controls.</summary>
public sealed class JoystickSystem : EngineSystem
{
    private readonly List<FloatingJoystick> _joysticks = [];
    private InputSystem? _input;
    private UISystem? _ui;

    /// <summary>
    /// Runs after InputSystem (-1000), so Step reads pointer state already committed for this
    /// frame.
    /// </summary>
    public override int Order => -800;

    internal void Add(FloatingJoystick joystick)
    {
        // A joystick listed twice would be stepped twice a frame.
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void Remove(FloatingJoystick joystick) => _joysticks.Remove(joystick);

    protected internal override void BeginFrame()
    {
        _input ??= World.GetSystem<InputSystem>();
        _ui ??= World.GetSystem<UISystem>();
        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].Step(_input, _ui);
        }
    }
}
