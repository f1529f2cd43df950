/*
 * Checks how raw input events become per-frame state. Tests push events into the InputSystem taken
 * from a headless host, step a frame so they take effect, then read the result mostly through the
 * static GameInput. The order matters: events set between two steps belong to the next frame, and
 * down, up, pointer movement and scroll last for one frame. Keys and the gamepad stick also merge
 * into one movement direction of length one at most.
 */
using System.Numerics;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;

namespace CityGiants.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputSystem _input;

    public InputSystemTests() => _input = _host.World.GetSystem<InputSystem>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Packs the three key queries into one string so a whole sequence can be compared at once.
    /// There is no space before "up", so a key that is down, held and up in the same frame reads
    /// "down heldup".
    /// </summary>
    private string State(Key key) =>
        $"{(GameInput.GetKeyDown(key) ? "down " : "")}{(GameInput.GetKey(key) ? "held" : "")}{(GameInput.GetKeyUp(key) ? "up" : "")}".Trim();

    [Fact]
    public void A_key_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var seen = new List<string>();
        _input.SetKey(Key.Alpha1, true);
        _host.StepFrames(1);
        seen.Add(State(Key.Alpha1));
        _host.StepFrames(1);
        seen.Add(State(Key.Alpha1));
        _input.SetKey(Key.Alpha1, false);
        _host.StepFrames(1);
        seen.Add(State(Key.Alpha1));
        _host.StepFrames(1);
        seen.Add(State(Key.Alpha1));

        Assert.Equal(["down held", "held", "up", ""], seen);
    }

    [Fact]
    public void A_tap_between_frames_is_seen_down_and_then_up()
    {
        _input.SetKey(Key.Colon, true);
        // The release comes before any frame has seen the press. It is held over to the next
        // frame, so polling code does not miss the tap.
        _input.SetKey(Key.Colon, false);
        _host.StepFrames(1);
        string first = State(Key.Colon);
        _host.StepFrames(1);
        Assert.Equal(("down held", "up"), (first, State(Key.Colon)));
    }

    // Frames are separated by '|', presses (+) and releases (-) within a frame by ','. The states of
    // keys A and B after each frame, quiet frames included: a frame with no input must read exactly
    // as the one a full look at every key would give.
    [Theory]
    [InlineData("+a | . | . | -a | . | .", "down held/ | held/ | held/ | up/ | / | /")]
    [InlineData("+a,-a | . | . | +a,-a | .", "down held/ | up/ | / | down held/ | up/")]
    [InlineData("+a,-a,+a | . | -a,+a | . | -a", "down held/ | held/ | down heldup/ | held/ | up/")]
    [InlineData("+a | +b | -a | . | -b | .", "down held/ | held/down held | up/held | /held | /up | /")]
    [InlineData(". | . | +b,-b | . | . | +a", "/ | / | /down held | /up | / | down held/")]
    public void Key_states_over_frames_with_and_without_input(string frames, string expected)
    {
        // In the third row, "+a,-a,+a" from rest reads as a plain press, "down held". The same
        // kind of bounce on a held key, "-a,+a", reads down, held and up together, because the key
        // really was let go and pressed again within the frame.
        var seen = new List<string>();
        foreach (string frame in frames.Split('|'))
        {
            foreach (string action in frame.Split(',', StringSplitOptions.TrimEntries))
            {
                // A quiet frame is written ".", one character long, so it sets no key but is still
                // stepped and recorded below.
                if (action.Length == 2)
                {
                    _input.SetKey(action[1] == 'a' ? Key.A : Key.B, action[0] == '+');
                }
            }
            _host.StepFrames(1);
            seen.Add($"{State(Key.A)}/{State(Key.B)}");
        }
        Assert.Equal(expected.Split('|', StringSplitOptions.TrimEntries), seen);
    }

    [Fact]
    public void Releasing_everything_lets_go_of_held_keys()
    {
        _input.SetKey(Key.W, true);
        _input.SetPointerButton(PointerButton.Primary, true);
        _host.StepFrames(1);
        // One call covers keys and pointer buttons alike, and they report a normal up on the next
        // frame instead of just going silent.
        _input.ReleaseAll();
        _host.StepFrames(1);
        Assert.True(GameInput.GetKeyUp(Key.W) && GameInput.GetPointerUp());
        Assert.False(GameInput.GetKey(Key.W) || GameInput.GetPointer());
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.S, Key.D }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_give_a_direction_no_longer_than_one(Key[] keys, float x, float y)
    {
        // W with the up arrow still gives 1, not 2, since both mean the same direction. A with D
        // cancels to zero, and S with D is scaled from (1, -1) to 0.7071 on each axis.
        foreach (Key key in keys)
        {
            _input.SetKey(key, true);
        }
        _host.StepFrames(1);
        Vector2 d = GameInput.MoveDirection;
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)] // inside the dead zone
    [InlineData(0.5f, -0.5f, 0.5f, -0.5f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(float.NaN, 3f, 0f, 1f)] // not a number reads 0, out of range is clamped
    public void The_left_stick_steers_like_the_keys(float sx, float sy, float x, float y)
    {
        // A stick at (0.1, 0.1) is only about 0.14 long and reads as zero, while (0.5, -0.5)
        // passes through unscaled. In the last row NaN becomes 0 and 3 becomes 1, so one bad axis
        // does not spoil the other.
        _input.SetGamepadConnected(true);
        _input.SetGamepadAxis(GamepadAxis.LeftStickX, sx);
        _input.SetGamepadAxis(GamepadAxis.LeftStickY, sy);
        _host.StepFrames(1);
        Vector2 d = GameInput.MoveDirection;
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Fact]
    public void Keyboard_and_stick_together_stay_within_length_one()
    {
        _input.SetKey(Key.D, true);
        _input.SetGamepadAxis(GamepadAxis.LeftStickY, 1f);
        _host.StepFrames(1);
        Assert.Equal(1f, GameInput.MoveDirection.Length(), 4);

        _input.SetGamepadConnected(false);
        _host.StepFrames(1);
        // With the gamepad gone, the stick's last value must no longer count, which leaves exactly
        // the D key.
        Assert.Equal(new Vector2(1f, 0f), GameInput.MoveDirection);
    }

    [Fact]
    public void The_pointer_reports_movement_and_wheel_once_per_frame()
    {
        _input.SetPointerPosition(new Vector2(100f, 50f));
        // This frame fixes a known starting position, so the next delta is (130 - 100, 40 - 50) =
        // (30, -10). The two scrolls in that frame add up to 3.
        _host.StepFrames(1);
        _input.SetPointerPosition(new Vector2(130f, 40f));
        _input.AddScroll(1f);
        _input.AddScroll(2f);
        _host.StepFrames(1);
        Assert.Equal((new Vector2(130f, 40f), new Vector2(30f, -10f), 3f), (GameInput.PointerPosition, _input.PointerDelta, GameInput.ScrollDelta));
        _host.StepFrames(1);
        Assert.Equal((Vector2.Zero, 0f), (_input.PointerDelta, GameInput.ScrollDelta));
    }
}
