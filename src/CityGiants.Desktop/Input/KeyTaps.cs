using Raylib_cs;

namespace CityGiants.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, however short the press. The window's key state only
/// says which keys are down now, so a press and release between two frames leaves no trace in it;
/// the key queue keeps every press. Read the queue once a frame, first thing, and ask here.
/// </summary>
internal sealed class KeyTaps(IKeySource source)
{
    // By key code; the codes the window reports stay below this.
    private const int CODES = 512;

    private readonly bool[] _pressed = new bool[CODES];

    public IKeySource Source { get; } = source;

    /// <summary>Takes this frame's presses off the queue (and forgets the last frame's).</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        for (int code = Source.NextPressed(); code > 0; code = Source.NextPressed())
        {
            if (code < CODES)
            {
                _pressed[code] = true;
            }
        }
    }

    /// <summary>The key went down since the last frame, whether or not it is still down.</summary>
    public bool Pressed(KeyboardKey key) => (uint)key < CODES && _pressed[(int)key] || Source.IsPressed(key);

    public bool Down(KeyboardKey key) => Source.IsDown(key);
}
