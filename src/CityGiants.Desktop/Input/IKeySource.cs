using Raylib_cs;

namespace CityGiants.Desktop.Input;

/// <summary>Where the window's keyboard is read: the queue of keys pressed since the last frame, and which keys are down now.</summary>
internal interface IKeySource
{
    /// <summary>The next key pressed since the last frame, in press order; 0 when the queue is empty.</summary>
    int NextPressed();

    bool IsDown(KeyboardKey key);

    /// <summary>Went down since the last frame and is still down.</summary>
    bool IsPressed(KeyboardKey key);
}
