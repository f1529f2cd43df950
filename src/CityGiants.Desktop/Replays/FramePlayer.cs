/*
 * Decodes the byte stream that FrameRecorder writes, in which an entry is a kind byte followed by
 * the payload that kind calls for. Next decodes one entry through Byte, Int and Float, which share
 * a single read position, and passes the result to the input, screen or host. Count runs the same
 * decoder with no world attached, so checking and playing agree on the format. NextFrame loops
 * over Next until an entry ends the frame, and expects a stream that Count has accepted.
 */
using System.Buffers.Binary;
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Reads a record's frame stream back: each <see cref="NextFrame"/> hands the world the frame's
/// input and screen changes, in the order they were heard, and gives the frame's time step. The
/// stream is checked whole by <see cref="Count"/> before a replay starts, so a replay never stops
/// halfway on a bad byte.
/// </summary>
internal sealed class FramePlayer(byte[] frames)
{
    /// <summary>
    /// These four counts are the upper bounds given to Below, which holds only while each enum
    /// numbers its values from 0 without gaps or repeats.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PointerButtons = Enum.GetValues<PointerButton>().Length;
    private static readonly int Axes = Enum.GetValues<GamepadAxis>().Length;
    private static readonly int PadButtons = Enum.GetValues<GamepadButton>().Length;

    /// <summary>
    /// Offset of the next unread byte. Between calls of Next it stands on a kind byte.
    /// </summary>
    private int _at;
    /// <summary>
    /// The last time step read, kept between frames because an EndFrame entry carries none of its
    /// own.
    /// </summary>
    private float _delta;

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public bool Finished => _at >= frames.Length;

    /// <summary>The frames in <paramref name="stream"/>; throws <see cref="ReplayFileException"/> when an entry is unknown, out of range or cut off.</summary>
    public static int Count(byte[] stream)
    {
        // A separate player does the check, so counting leaves the position of a player in use
        // alone.
        var reader = new FramePlayer(stream);
        int frames = 0;
        // Starts false so that a stream whose first frame end is a plain EndFrame is refused. The
        // bytes of one EndFrameNewDelta (1 and a four-byte float) followed by 0 and 0 count as
        // three frames.
        bool hasDelta = false;
        while (!reader.Finished)
        {
            if (reader.Next(null, null, null, ref hasDelta))
            {
                frames++;
            }
        }
        return frames;
    }

    /// <summary>Hands the next frame's changes to <paramref name="input"/>, <paramref name="screen"/> and <paramref name="host"/>; false at the end.</summary>
    public bool NextFrame(InputSystem input, ScreenSystem screen, IReplayHost host, out float delta)
    {
        // Count has already proved that a step comes before its first reuse, so the check in Next
        // is switched off here.
        bool hasDelta = true;
        while (!Finished)
        {
            if (Next(input, screen, host, ref hasDelta))
            {
                Played++;
                delta = _delta;
                return true;
            }
        }
        // Reached when the stream runs out before a frame end. Entries after the last frame end
        // have still been handed on by then.
        delta = 0f;
        return false;
    }

    // One entry; true when it ended a frame. A null world only checks the entry.
    private bool Next(InputSystem? input, ScreenSystem? screen, IReplayHost? host, ref bool hasDelta)
    {
        var kind = (ReplayEventKind)Byte();
        switch (kind)
        {
            case ReplayEventKind.EndFrame:
                if (!hasDelta)
                {
                    throw Damaged("a frame repeats a time step before any was given");
                }
                return true;
            case ReplayEventKind.EndFrameNewDelta:
                float delta = Float();
                // NaN compares false with everything, so the sign test alone would let it through.
                // A step of zero is accepted.
                if (!float.IsFinite(delta) || delta < 0f)
                {
                    throw Damaged("a frame's time step is not a number of seconds");
                }
                _delta = delta;
                hasDelta = true;
                return true;
            case ReplayEventKind.KeyDown or ReplayEventKind.KeyUp:
                var key = (Key)Below(KeyCount, "key");
                input?.SetKey(key, kind == ReplayEventKind.KeyDown);
                return false;
            case ReplayEventKind.PointerPosition:
                // Payloads are read into locals before the call because ?. skips its arguments
                // when the target is null. Read inside the call, the bytes would stay unconsumed
                // in a check and be taken for the next entry's kind.
                var at = new Vector2(Float(), Float());
                input?.SetPointerPosition(at);
                return false;
            case ReplayEventKind.PointerDown or ReplayEventKind.PointerUp:
                var button = (PointerButton)Below(PointerButtons, "pointer button");
                input?.SetPointerButton(button, kind == ReplayEventKind.PointerDown);
                return false;
            case ReplayEventKind.Scroll:
                float amount = Float();
                input?.AddScroll(amount);
                return false;
            case ReplayEventKind.GamepadConnected or ReplayEventKind.GamepadDisconnected:
                input?.SetGamepadConnected(kind == ReplayEventKind.GamepadConnected);
                return false;
            case ReplayEventKind.GamepadAxis:
                var axis = (GamepadAxis)Below(Axes, "gamepad axis");
                float value = Float();
                input?.SetGamepadAxis(axis, value);
                return false;
            case ReplayEventKind.GamepadButtonDown or ReplayEventKind.GamepadButtonUp:
                var padButton = (GamepadButton)Below(PadButtons, "gamepad button");
                input?.SetGamepadButton(padButton, kind == ReplayEventKind.GamepadButtonDown);
                return false;
            case ReplayEventKind.ReleaseAll:
                input?.ReleaseAll();
                return false;
            case ReplayEventKind.ScreenSize:
                int width = Int(), height = Int();
                // Both ends are allowed: 1 and 65536 pass, 0 and 65537 do not.
                if (width < 1 || height < 1 || width > 65536 || height > 65536)
                {
                    throw Damaged("a screen size is out of range");
                }
                screen?.SetSize(width, height);
                return false;
            case ReplayEventKind.DpiScale:
                float scale = Float();
                if (!float.IsFinite(scale) || scale <= 0f)
                {
                    throw Damaged("a pixel density is out of range");
                }
                screen?.SetDpiScale(scale);
                return false;
            case ReplayEventKind.GamepadDeadZone:
                float deadZone = Float();
                if (!float.IsFinite(deadZone) || deadZone < 0f || deadZone > 1f)
                {
                    throw Damaged("a gamepad dead zone is out of range");
                }
                if (input is not null)
                {
                    input.GamepadDeadZone = deadZone;
                }
                return false;
            case ReplayEventKind.HostDraw:
                // Replayed at its place among the other entries, since a draw moves the shared
                // random source on for whatever draws next.
                host?.HostDraw();
                return false;
            case ReplayEventKind.HostAction:
                var action = (ReplayHostAction)Byte();
                if (!System.Enum.IsDefined(action))
                {
                    throw Damaged($"no host action numbered {(byte)action}");
                }
                host?.HostAction(action);
                return false;
            default:
                // An unknown kind has an unknown payload length, so there is no way to skip to the
                // next entry.
                throw Damaged($"unknown entry {(byte)kind} in the frames");
        }
    }

    // A byte that must number one of count things.
    private byte Below(int count, string what)
    {
        byte value = Byte();
        return value < count ? value : throw Damaged($"no {what} numbered {value}");
    }

    private byte Byte()
    {
        if (_at >= frames.Length)
        {
            throw Damaged("the frames end in the middle of an entry");
        }
        return frames[_at++];
    }

    private float Float() => BitConverter.Int32BitsToSingle(Int());

    private int Int()
    {
        // All four bytes must be there before any is taken: with 10 bytes in the stream, a read at
        // 6 succeeds and one at 7 throws.
        if (_at + 4 > frames.Length)
        {
            throw Damaged("the frames end in the middle of an entry");
        }
        int value = BinaryPrimitives.ReadInt32LittleEndian(frames.AsSpan(_at));
        _at += 4;
        return value;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression,
    /// as Below does.
    /// </summary>
    private static ReplayFileException Damaged(string what) => new($"the record is damaged: {what}.");
}
