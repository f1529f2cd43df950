using System.Buffers.Binary;
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Input;

namespace CityGiants.Desktop.Replays;

/// <summary>
/// Writes down, frame by frame, everything the host hands the world: the input and screen changes
/// it hears as the world's journal, the host's own draws and button presses, and each frame's time
/// step. A quiet frame with the same step as the last costs one byte. The buffer is made once, big
/// enough for several rounds, so recording allocates nothing per frame.
/// </summary>
internal sealed class FrameRecorder : IInputJournal
{
    /// <summary>Bytes made ready at the start: a keyboard round takes a few KB, a bot round about a hundred.</summary>
    public const int INITIAL_CAPACITY = 1 << 20;

    private byte[] _buffer = new byte[INITIAL_CAPACITY];
    private int _length;
    private float _lastDelta = float.NaN;
    private InputSystem? _input;
    private ScreenSystem? _screen;

    /// <summary>Frames ended so far.</summary>
    public int FrameCount { get; private set; }

    public ReadOnlySpan<byte> Frames => _buffer.AsSpan(0, _length);

    /// <summary>Starts hearing the world's devices and screen.</summary>
    public void Attach(InputSystem input, ScreenSystem screen)
    {
        _input = input;
        _screen = screen;
        input.Journal = this;
        screen.Journal = this;
    }

    /// <summary>Stops hearing them.</summary>
    public void Detach()
    {
        if (_input is not null && ReferenceEquals(_input.Journal, this))
        {
            _input.Journal = null;
        }
        if (_screen is not null && ReferenceEquals(_screen.Journal, this))
        {
            _screen.Journal = null;
        }
        _input = null;
        _screen = null;
    }

    /// <summary>Ends the frame that is about to run with <paramref name="delta"/> real seconds; call it just before the world's step.</summary>
    public void EndFrame(float delta)
    {
        if (BitConverter.SingleToInt32Bits(delta) == BitConverter.SingleToInt32Bits(_lastDelta))
        {
            Kind(ReplayEventKind.EndFrame);
        }
        else
        {
            Kind(ReplayEventKind.EndFrameNewDelta);
            Float(delta);
            _lastDelta = delta;
        }
        FrameCount++;
    }

    public void HostDraw() => Kind(ReplayEventKind.HostDraw);

    public void HostAction(ReplayHostAction action)
    {
        Kind(ReplayEventKind.HostAction);
        Byte((byte)action);
    }

    public void Key(Key key, bool down)
    {
        Kind(down ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp);
        Byte((byte)key);
    }

    public void PointerPosition(Vector2 position)
    {
        Kind(ReplayEventKind.PointerPosition);
        Float(position.X);
        Float(position.Y);
    }

    public void PointerButton(PointerButton button, bool down)
    {
        Kind(down ? ReplayEventKind.PointerDown : ReplayEventKind.PointerUp);
        Byte((byte)button);
    }

    public void Scroll(float amount)
    {
        Kind(ReplayEventKind.Scroll);
        Float(amount);
    }

    public void GamepadConnected(bool connected) => Kind(connected ? ReplayEventKind.GamepadConnected : ReplayEventKind.GamepadDisconnected);

    public void GamepadAxis(GamepadAxis axis, float value)
    {
        Kind(ReplayEventKind.GamepadAxis);
        Byte((byte)axis);
        Float(value);
    }

    public void GamepadButton(GamepadButton button, bool down)
    {
        Kind(down ? ReplayEventKind.GamepadButtonDown : ReplayEventKind.GamepadButtonUp);
        Byte((byte)button);
    }

    public void ReleaseAll() => Kind(ReplayEventKind.ReleaseAll);

    public void GamepadDeadZone(float deadZone)
    {
        Kind(ReplayEventKind.GamepadDeadZone);
        Float(deadZone);
    }

    public void ScreenSize(int width, int height)
    {
        Kind(ReplayEventKind.ScreenSize);
        Int(width);
        Int(height);
    }

    public void DpiScale(float scale)
    {
        Kind(ReplayEventKind.DpiScale);
        Float(scale);
    }

    private void Kind(ReplayEventKind kind) => Byte((byte)kind);

    private void Byte(byte value)
    {
        Room(1);
        _buffer[_length++] = value;
    }

    private void Float(float value) => Int(BitConverter.SingleToInt32Bits(value));

    private void Int(int value)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    // Past the first megabyte (hours of play) the buffer doubles: rare enough not to count as per frame.
    private void Room(int bytes)
    {
        if (_length + bytes > _buffer.Length)
        {
            Array.Resize(ref _buffer, _buffer.Length * 2);
        }
    }
}
