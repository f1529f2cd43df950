using System.Numerics;

namespace CityGiants.Engine.Input;

/// <summary>
/// Hears everything the host hands the world between two frames, in the order it arrives: what
/// the input devices and the screen report. A recorder writes it down; calling the same methods of
/// <see cref="InputSystem"/> and <see cref="Cameras.ScreenSystem"/> in the same order gives the
/// world the same frames again. Only changes are told; a push that changes nothing is not.
/// </summary>
public interface IInputJournal
{
    void Key(Key key, bool down);

    void PointerPosition(Vector2 position);

    void PointerButton(PointerButton button, bool down);

    void Scroll(float amount);

    void GamepadConnected(bool connected);

    void GamepadAxis(GamepadAxis axis, float value);

    void GamepadButton(GamepadButton button, bool down);

    void ReleaseAll();

    void GamepadDeadZone(float deadZone);

    void ScreenSize(int width, int height);

    void DpiScale(float scale);
}
