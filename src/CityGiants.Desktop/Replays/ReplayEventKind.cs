namespace CityGiants.Desktop.Replays;

/// <summary>What one entry of a record's frame stream is; each is a byte followed by its payload.</summary>
internal enum ReplayEventKind : byte
{
    /// <summary>The frame ends and runs with the previous frame's time step.</summary>
    EndFrame = 0,

    /// <summary>The frame ends and runs with a new time step (a float follows).</summary>
    EndFrameNewDelta = 1,
    KeyDown = 2,
    KeyUp = 3,
    PointerPosition = 4,
    PointerDown = 5,
    PointerUp = 6,
    Scroll = 7,
    GamepadConnected = 8,
    GamepadDisconnected = 9,
    GamepadAxis = 10,
    GamepadButtonDown = 11,
    GamepadButtonUp = 12,
    ReleaseAll = 13,
    ScreenSize = 14,
    DpiScale = 15,

    /// <summary>The host drew one number from the game's shared random source (the bot picking a side).</summary>
    HostDraw = 16,

    /// <summary>The host pressed a screen's button itself (a byte of <see cref="ReplayHostAction"/> follows).</summary>
    HostAction = 17,

    /// <summary>The gamepad's dead zone changed (a float follows).</summary>
    GamepadDeadZone = 18,
}
