/*
 * Forwards keyboard queries to Raylib's global state through one shared, stateless instance.
 */
using Raylib_cs;

namespace CityGiants.Desktop.Input;

/// <summary>The window's keyboard as Raylib reports it.</summary>
internal sealed class RaylibKeys : IKeySource
{
    public static readonly RaylibKeys Instance = new();

    private RaylibKeys()
    {
    }

    /// <summary>
    /// Takes one press off Raylib's queue; 0 means it is empty, which ends the loop in
    /// KeyTaps.BeginFrame.
    /// </summary>
    public int NextPressed() => Raylib.GetKeyPressed();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
}
