using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Input;

/// <summary>
/// The world's input devices. The host (or a test) pushes the state of the pointer, the keys and
/// the gamepad whenever it learns of it; at the start of each frame the pushed state becomes the
/// frame's state, with "down this frame" and "up this frame" worked out against the last frame.
/// A press and release that both arrive between two frames still count as down (and held) for one
/// frame. Pointer positions are pixels from the bottom-left of the screen.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private const int PointerButtonCount = 3;

    private readonly ButtonSet _keys = new(KeyCount);
    private readonly ButtonSet _pointer = new(PointerButtonCount);
    private readonly ButtonSet _padButtons = new(PadButtonCount);
    private readonly float[] _pendingAxes = new float[AxisCount];
    private readonly float[] _axes = new float[AxisCount];
    private Vector2 _pendingPointerPosition;
    private float _pendingScroll;
    private bool _pendingPadConnected;
    private float _deadZone = 0.2f;

    /// <summary>Runs before every other system: the frame's input is fixed before anything reads it.</summary>
    public override int Order => -1000;

    /// <summary>Stick deflection below this counts as rest (worn sticks drift).</summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set
        {
            if (value != _deadZone)
            {
                _deadZone = value;
                Journal?.GamepadDeadZone(value);
            }
        }
    }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame; positive scrolls up (away from the user).</summary>
    public float ScrollDelta { get; private set; }

    public bool GamepadConnected { get; private set; }

    /// <summary>Told of every push that changes something (a recorder); null when nobody listens.</summary>
    public IInputJournal? Journal { get; set; }

    // ---- pushed by the host ----

    public void SetKey(Key key, bool down)
    {
        if (_keys.Push((int)key, down))
        {
            Journal?.Key(key, down);
        }
    }

    public void SetPointerPosition(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && position != _pendingPointerPosition)
        {
            _pendingPointerPosition = position;
            Journal?.PointerPosition(position);
        }
    }

    public void SetPointerButton(PointerButton button, bool down)
    {
        if (_pointer.Push((int)button, down))
        {
            Journal?.PointerButton(button, down);
        }
    }

    /// <summary>Adds wheel movement (positive up); it is summed until the next frame.</summary>
    public void AddScroll(float amount)
    {
        if (float.IsFinite(amount) && amount != 0f)
        {
            _pendingScroll += amount;
            Journal?.Scroll(amount);
        }
    }

    public void SetGamepadConnected(bool connected)
    {
        if (connected == _pendingPadConnected && (connected || PadAtRest()))
        {
            return;
        }
        _pendingPadConnected = connected;
        if (!connected)
        {
            Array.Clear(_pendingAxes);
            _padButtons.ReleaseAll();
        }
        Journal?.GamepadConnected(connected);
    }

    /// <summary>Sets an axis; sticks are kept in −1..1, triggers in 0..1, anything not a number reads 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        float kept = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
        if (BitConverter.SingleToInt32Bits(kept) != BitConverter.SingleToInt32Bits(_pendingAxes[(int)axis]))
        {
            _pendingAxes[(int)axis] = kept;
            Journal?.GamepadAxis(axis, kept);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (_padButtons.Push((int)button, down))
        {
            Journal?.GamepadButton(button, down);
        }
    }

    /// <summary>Lets go of every key and button (the window lost focus).</summary>
    public void ReleaseAll()
    {
        _keys.ReleaseAll();
        _pointer.ReleaseAll();
        _padButtons.ReleaseAll();
        Array.Clear(_pendingAxes);
        Journal?.ReleaseAll();
    }

    // Nothing a disconnect would clear: no axis off zero, no pad button pending.
    private bool PadAtRest()
    {
        for (int i = 0; i < _pendingAxes.Length; i++)
        {
            if (_pendingAxes[i] != 0f)
            {
                return false;
            }
        }
        return _padButtons.NonePending();
    }

    // ---- read by the game ----

    /// <summary>True while the key is held (and in the frame a quick tap arrived).</summary>
    public bool GetKey(Key key) => _keys.Held((int)key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keys.Down((int)key);

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => _keys.Up((int)key);

    public bool GetPointer(PointerButton button = PointerButton.Primary) => _pointer.Held((int)button);

    public bool GetPointerDown(PointerButton button = PointerButton.Primary) => _pointer.Down((int)button);

    public bool GetPointerUp(PointerButton button = PointerButton.Primary) => _pointer.Up((int)button);

    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];

    public bool GetGamepadButton(GamepadButton button) => _padButtons.Held((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) => _padButtons.Down((int)button);

    public bool GetGamepadButtonUp(GamepadButton button) => _padButtons.Up((int)button);

    /// <summary>WASD or the arrow keys as a direction, each axis −1, 0 or 1 (diagonals not yet shortened).</summary>
    public Vector2 KeyboardDirection
    {
        get
        {
            float x = (GetKey(Key.D) || GetKey(Key.RightArrow) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.LeftArrow) ? 1f : 0f);
            float y = (GetKey(Key.W) || GetKey(Key.UpArrow) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.DownArrow) ? 1f : 0f);
            return new Vector2(x, y);
        }
    }

    /// <summary>The left stick (or the d-pad), zero inside the dead zone.</summary>
    public Vector2 GamepadStick
    {
        get
        {
            var stick = new Vector2(GetGamepadAxis(GamepadAxis.LeftStickX), GetGamepadAxis(GamepadAxis.LeftStickY));
            var pad = new Vector2(
                (GetGamepadButton(GamepadButton.DPadRight) ? 1f : 0f) - (GetGamepadButton(GamepadButton.DPadLeft) ? 1f : 0f),
                (GetGamepadButton(GamepadButton.DPadUp) ? 1f : 0f) - (GetGamepadButton(GamepadButton.DPadDown) ? 1f : 0f));
            if (stick.Length() < GamepadDeadZone)
            {
                stick = Vector2.Zero;
            }
            return stick + pad;
        }
    }

    /// <summary>Keyboard and gamepad steering together, no longer than 1.</summary>
    public Vector2 MoveDirection => ClampLength(KeyboardDirection + GamepadStick);

    /// <summary>Shortens <paramref name="v"/> to length 1 when it is longer.</summary>
    public static Vector2 ClampLength(Vector2 v)
    {
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    protected internal override void BeginFrame()
    {
        _keys.Commit();
        _pointer.Commit();
        _padButtons.Commit();
        PointerDelta = _pendingPointerPosition - PointerPosition;
        PointerPosition = _pendingPointerPosition;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;
        GamepadConnected = _pendingPadConnected;
        _pendingAxes.AsSpan().CopyTo(_axes);
    }

    // Held/down/up for a set of buttons, with the latches that keep a tap between frames.
    private sealed class ButtonSet(int count)
    {
        private readonly bool[] _pendingHeld = new bool[count];
        private readonly bool[] _pressed = new bool[count];
        private readonly bool[] _released = new bool[count];
        private readonly bool[] _held = new bool[count];
        private readonly bool[] _down = new bool[count];
        private readonly bool[] _up = new bool[count];

        // Nothing pushed since the last commit, and that commit left no edge, no tap and nothing held
        // that is no longer pending: a commit now would write what is already there, so it is skipped.
        private bool _pushed;
        private bool _quiet = true;

        /// <summary>True when the push changed the pending state.</summary>
        public bool Push(int index, bool down)
        {
            if ((uint)index >= (uint)_held.Length || _pendingHeld[index] == down)
            {
                return false;
            }
            _pushed = true;
            _pendingHeld[index] = down;
            if (down)
            {
                _pressed[index] = true;
            }
            else
            {
                _released[index] = true;
            }
            return true;
        }

        public bool NonePending() => Array.IndexOf(_pendingHeld, true) < 0;

        public void ReleaseAll()
        {
            for (int i = 0; i < _pendingHeld.Length; i++)
            {
                Push(i, false);
            }
        }

        public void Commit()
        {
            if (!_pushed && _quiet)
            {
                return;
            }
            bool quiet = true;
            for (int i = 0; i < _held.Length; i++)
            {
                bool wasHeld = _held[i];
                // A press latch is only set on a change to down, so it always means "went down".
                bool tapped = _pressed[i] && !_pendingHeld[i];
                _down[i] = _pressed[i];
                _held[i] = _pendingHeld[i] || tapped;
                _up[i] = wasHeld && (_released[i] || !_held[i]);
                _pressed[i] = false;
                _released[i] = false;
                quiet &= !_down[i] && !_up[i] && _held[i] == _pendingHeld[i];
            }
            _pushed = false;
            _quiet = quiet;
        }

        public bool Held(int index) => (uint)index < (uint)_held.Length && _held[index];

        public bool Down(int index) => (uint)index < (uint)_down.Length && _down[index];

        public bool Up(int index) => (uint)index < (uint)_up.Length && _up[index];
    }
}
