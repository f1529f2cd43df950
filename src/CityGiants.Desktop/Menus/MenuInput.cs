using System.Numerics;
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Menus;

/// <summary>One frame of what the player did that a menu reads: directions and choices from keys or a gamepad, the pointer, and the first key pressed.</summary>
internal struct MenuInput
{
    public bool Up;
    public bool Down;
    public bool Left;
    public bool Right;
    public bool Accept;
    public bool Back;
    public bool NextPage;
    public bool PreviousPage;

    /// <summary>Pointer position in window pixels from the top-left.</summary>
    public Vector2 Pointer;
    public bool PointerMoved;
    public bool PointerPressed;
    public bool PointerHeld;

    /// <summary>The first key that went down this frame (a rebind takes it), or none.</summary>
    public Key KeyPressed;
}
