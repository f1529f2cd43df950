using System.Numerics;
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Input;
using Raylib_cs;
using GamepadAxis = CityGiants.Engine.Input.GamepadAxis;
using GamepadButton = CityGiants.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace CityGiants.Desktop.Input;

/// <summary>
/// Hands the window's devices to the engine once a frame: the mouse as the pointer (a touch when
/// there is one), the keyboard, and the first gamepad. Positions become pixels from the bottom-left.
/// Steering goes through the player's bindings: the engine's steering keys (WASD and the arrows)
/// are held while a key bound to that direction is, whatever its own name.
/// </summary>
internal sealed class InputFeeder
{
    /// <summary>
    /// The whole table is walked every focused frame, and a key without a pair here never reaches
    /// the engine through this class.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by position on the pad, not by printed letter. The two shoulder
    /// buttons are Raylib's Trigger1 values; the analogue triggers travel as axes in FeedGamepad
    /// instead.
    /// </summary>
    private static readonly (RlButton From, GamepadButton To)[] PadButtons =
    [
        (RlButton.RightFaceDown, GamepadButton.South), (RlButton.RightFaceRight, GamepadButton.East),
        (RlButton.RightFaceLeft, GamepadButton.West), (RlButton.RightFaceUp, GamepadButton.North),
        (RlButton.LeftTrigger1, GamepadButton.LeftShoulder), (RlButton.RightTrigger1, GamepadButton.RightShoulder),
        (RlButton.MiddleLeft, GamepadButton.Select), (RlButton.MiddleRight, GamepadButton.Start),
        (RlButton.LeftThumb, GamepadButton.LeftStick), (RlButton.RightThumb, GamepadButton.RightStick),
        (RlButton.LeftFaceUp, GamepadButton.DPadUp), (RlButton.LeftFaceDown, GamepadButton.DPadDown),
        (RlButton.LeftFaceLeft, GamepadButton.DPadLeft), (RlButton.LeftFaceRight, GamepadButton.DPadRight),
    ];

    // The Raylib key of each engine key, for looking bound keys up.
    private static readonly KeyboardKey[] RaylibKeys = BuildReverseMap();

    // The engine's steering keys, fed from the bindings rather than from the keys of those names.
    private static readonly (Key Engine, KeyAction Action)[] SteerChannels =
    [
        (Key.W, KeyAction.SteerUp), (Key.S, KeyAction.SteerDown), (Key.A, KeyAction.SteerLeft), (Key.D, KeyAction.SteerRight),
    ];

    private static readonly KeyBindings DefaultBindings = new();

    private bool _hadFocus = true;
    private bool _pointerHeldBack;

    /// <summary>The player's keys; the defaults until the host sets its own.</summary>
    public KeyBindings Bindings { get; set; } = new();

    /// <summary>The Raylib key of an engine key; <see cref="KeyboardKey.Null"/> for none.</summary>
    public static KeyboardKey RaylibKey(Key key) => (uint)key < (uint)RaylibKeys.Length ? RaylibKeys[(int)key] : KeyboardKey.Null;

    /// <summary>The first mapped key that went down this frame, if any (a rebind waits for it).</summary>
    public static Key FirstPressed(KeyTaps keys)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (keys.Pressed(Keys[i].From))
            {
                return Keys[i].To;
            }
        }
        return Key.None;
    }

    /// <summary>Hands over the frame's devices; <paramref name="keys"/> holds the frame's presses, already taken off the queue.</summary>
    public void Feed(InputSystem input, KeyTaps keys, int screenHeight)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (_hadFocus)
            {
                input.ReleaseAll();
            }
            _hadFocus = false;
            return;
        }
        _hadFocus = true;
        FeedPointer(input, screenHeight);
        FeedKeys(input, keys, Bindings);
        FeedGamepad(input);
    }

    /// <summary>Every mapped key's state, steering by the default keys.</summary>
    public static void FeedKeys(InputSystem input, KeyTaps keys) => FeedKeys(input, keys, DefaultBindings);

    /// <summary>
    /// Every mapped key's state; a press that is already over is handed over as both edges, so it
    /// still counts once. The steering keys are held while a key bound to their direction is.
    /// </summary>
    public static void FeedKeys(InputSystem input, KeyTaps keys, KeyBindings bindings)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (IsSteeringKey(Keys[i].To))
            {
                continue;
            }
            KeyboardKey key = Keys[i].From;
            FeedKey(input, Keys[i].To, keys.Down(key), keys.Pressed(key));
        }
        for (int i = 0; i < SteerChannels.Length; i++)
        {
            KeyAction action = SteerChannels[i].Action;
            KeyboardKey first = RaylibKey(bindings.Get(action, 0));
            KeyboardKey second = RaylibKey(bindings.Get(action, 1));
            bool down = Down(keys, first) || Down(keys, second);
            FeedKey(input, SteerChannels[i].Engine, down, Pressed(keys, first) || Pressed(keys, second));
        }
        // The arrows steer only through the bindings; held by their own names too, they would steer twice.
        input.SetKey(Key.UpArrow, false);
        input.SetKey(Key.DownArrow, false);
        input.SetKey(Key.LeftArrow, false);
        input.SetKey(Key.RightArrow, false);
    }

    private static void FeedKey(InputSystem input, Key key, bool down, bool pressed)
    {
        if (!down && pressed)
        {
            input.SetKey(key, true);
        }
        input.SetKey(key, down);
    }

    private static bool Down(KeyTaps keys, KeyboardKey key) => key != KeyboardKey.Null && keys.Down(key);

    private static bool Pressed(KeyTaps keys, KeyboardKey key) => key != KeyboardKey.Null && keys.Pressed(key);

    private static bool IsSteeringKey(Key key) => key is Key.W or Key.A or Key.S or Key.D or Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow;

    /// <summary>
    /// Holds the pointer's buttons up until the mouse is let go: a click that closed the menu must
    /// not land on the game under it when the menu's frame ends.
    /// </summary>
    public void HoldPointerUntilReleased() => _pointerHeldBack = true;

    private void FeedPointer(InputSystem input, int screenHeight)
    {
        if (_pointerHeldBack)
        {
            _pointerHeldBack = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
            if (_pointerHeldBack)
            {
                Vector2 at = Raylib.GetMousePosition();
                input.SetPointerPosition(new Vector2(at.X, screenHeight - at.Y));
                input.SetPointerButton(PointerButton.Primary, false);
                return;
            }
        }
        if (Raylib.GetTouchPointCount() > 0)
        {
            Vector2 touch = Raylib.GetTouchPosition(0);
            input.SetPointerPosition(new Vector2(touch.X, screenHeight - touch.Y));
            input.SetPointerButton(PointerButton.Primary, true);
            return;
        }
        Vector2 mouse = Raylib.GetMousePosition();
        input.SetPointerPosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        FeedButton(input, PointerButton.Primary, MouseButton.Left);
        FeedButton(input, PointerButton.Secondary, MouseButton.Right);
        FeedButton(input, PointerButton.Middle, MouseButton.Middle);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
        }
    }

    private static void FeedButton(InputSystem input, PointerButton to, MouseButton from)
    {
        // The same rule as for keys: a press reported for a button that is no longer down is sent
        // as true, then as false by the last call.
        if (Raylib.IsMouseButtonPressed(from) && !Raylib.IsMouseButtonDown(from))
        {
            input.SetPointerButton(to, true);
        }
        input.SetPointerButton(to, Raylib.IsMouseButtonDown(from));
    }

    private static void FeedGamepad(InputSystem input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        // Reported before the early return so the engine also hears of a pad being unplugged. Axes
        // and buttons are not written in that case.
        input.SetGamepadConnected(connected);
        if (!connected)
        {
            return;
        }
        // Raylib's sticks point +y down and its triggers run -1..1; the engine's sticks point +y up, triggers 0..1.
        input.SetGamepadAxis(GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX));
        input.SetGamepadAxis(GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY));
        input.SetGamepadAxis(GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(0, RlAxis.RightX));
        input.SetGamepadAxis(GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY));
        // Shifts and halves the range: a trigger at rest reads -1 and gives 0, half way reads 0
        // and gives 0.5, fully pressed reads 1 and gives 1.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            input.SetGamepadButton(PadButtons[i].To, Raylib.IsGamepadButtonDown(0, PadButtons[i].From));
        }
    }

    private static KeyboardKey[] BuildReverseMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach ((KeyboardKey from, Key to) in Keys)
        {
            map[(int)to] = from;
        }
        return map;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        // Adding the same offset on both sides relies on both enums numbering their letters
        // consecutively; the digit, keypad and function key loops below need the same of their
        // runs.
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        // These keys form no shared run, so each is paired by hand. Some names differ between the
        // enums, such as Apostrophe with Quote and Grave with BackQuote.
        map.AddRange(
        [
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket),
        ]);
        return [.. map];
    }
}
