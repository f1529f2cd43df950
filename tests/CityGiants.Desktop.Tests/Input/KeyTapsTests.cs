/*
 * Checks the path of a key press from a fake keyboard through KeyTaps to the game's input and to
 * the window's own shortcuts. A frame has a fixed order: BeginFrame collects the presses, FeedKeys
 * hands them to the host's input, and StepFrames lets the host take them in. The shortcut tests
 * stop after BeginFrame, since WindowKeys reads the KeyTaps directly. FakeKeys tells a tap from a
 * hold, which is the difference that most cases turn on.
 */
using CityGiants.Desktop.Input;
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using Raylib_cs;

namespace CityGiants.Desktop.Tests.Input;

public sealed class KeyTapsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so host, keys and taps start fresh,
    /// and Dispose closes the host afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly FakeKeys _keys = new();
    private readonly KeyTaps _taps;

    public KeyTapsTests() => _taps = new KeyTaps(_keys);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    public void A_press_and_release_inside_one_frame_reaches_the_game_as_one_press(KeyboardKey tapped, Key seen)
    {
        // A tap is queued but never marked as down, so asking IsDown alone would miss it.
        _keys.Tap(tapped);
        Frame();
        Assert.True(_host.Input.GetKeyDown(seen));
        Assert.True(_host.Input.GetKey(seen));

        // With no new press, the second frame must show the release, so the game sees a full down
        // and up although both happened within one frame.
        Frame();
        Assert.True(_host.Input.GetKeyUp(seen));
        Assert.False(_host.Input.GetKey(seen));
        Assert.False(_host.Input.GetKeyDown(seen));
    }

    [Fact]
    public void A_held_key_goes_down_once_and_stays_held()
    {
        _keys.Hold(KeyboardKey.W);
        Frame();
        Assert.True(_host.Input.GetKeyDown(Key.W));
        Frame();
        Frame();
        Assert.False(_host.Input.GetKeyDown(Key.W));
        Assert.True(_host.Input.GetKey(Key.W));
        // W steers up under the default bindings, which gives a Y of 1.
        Assert.Equal(1f, _host.Input.KeyboardDirection.Y);
    }

    // Which presses the window answers itself: taps, a press still down, Alt held with Enter.
    [Theory]
    [InlineData("tap Escape", false, true)]
    [InlineData("hold Escape", false, true)]
    [InlineData("tap F11", true, false)]
    [InlineData("hold LeftAlt, tap Enter", true, false)]
    [InlineData("hold RightAlt, hold Enter", true, false)]
    [InlineData("tap Enter", false, false)]
    [InlineData("tap LeftAlt, tap Enter", false, false)]
    [InlineData("", false, false)]
    public void The_window_keys_count_however_short_the_press(string presses, bool fullscreen, bool pause)
    {
        // Presses are split at ", ", so "hold LeftAlt, tap Enter" becomes two steps in that order.
        // The empty case yields no steps and stands for an idle keyboard.
        foreach (string press in presses.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = press.Split(' ');
            // The second word must be spelled as a KeyboardKey member, or Enum.Parse throws.
            KeyboardKey key = Enum.Parse<KeyboardKey>(words[1]);
            if (words[0] == "tap")
            {
                _keys.Tap(key);
            }
            else
            {
                _keys.Hold(key);
            }
        }
        _taps.BeginFrame();
        Assert.Equal(fullscreen, WindowKeys.TogglesFullscreen(_taps));
        Assert.Equal(pause, WindowKeys.TogglesPause(_taps));
    }

    // Steering up moved to I (no second key), and pause to Q: the old keys do nothing of theirs any more.
    [Theory]
    [InlineData(KeyboardKey.I, 1f, false)]
    [InlineData(KeyboardKey.W, 0f, false)]
    [InlineData(KeyboardKey.Up, 0f, false)]
    [InlineData(KeyboardKey.S, -1f, false)]
    [InlineData(KeyboardKey.Q, 0f, true)]
    [InlineData(KeyboardKey.Escape, 0f, false)]
    public void Rebound_keys_steer_and_pause_in_place_of_the_old_ones(KeyboardKey held, float up, bool pauses)
    {
        var bindings = new KeyBindings();
        Assert.Equal(BindResult.Bound, bindings.TryBind(KeyAction.SteerUp, 0, Key.I, out _));
        // Each action has two slots, and Key.None empties one. Without this the second slot could
        // keep a default key, and the cases for the old keys would fail.
        Assert.Equal(BindResult.Bound, bindings.TryBind(KeyAction.SteerUp, 1, Key.None, out _));
        Assert.Equal(BindResult.Bound, bindings.TryBind(KeyAction.Pause, 0, Key.Q, out _));
        Assert.Equal(BindResult.Bound, bindings.TryBind(KeyAction.Pause, 1, Key.None, out _));
        _keys.Hold(held);

        _taps.BeginFrame();
        // The same bindings object goes to both WindowKeys and InputFeeder; the overloads without
        // it are the ones the other tests use.
        bool paused = WindowKeys.TogglesPause(_taps, bindings);
        InputFeeder.FeedKeys(_host.Input, _taps, bindings);
        _host.StepFrames(1);

        Assert.Equal(up, _host.Input.KeyboardDirection.Y);
        Assert.Equal(pauses, paused);
    }

    [Fact]
    public void A_frame_forgets_the_presses_of_the_one_before_and_ignores_codes_it_cannot_map()
    {
        _keys.Tap(KeyboardKey.Escape);
        // No key has the code 4000. It is queued after Escape to show that it neither throws nor
        // disturbs the valid press.
        _keys.Tap((KeyboardKey)4000);
        _taps.BeginFrame();
        Assert.True(_taps.Pressed(KeyboardKey.Escape));
        _taps.BeginFrame();
        Assert.False(_taps.Pressed(KeyboardKey.Escape));
    }

    /// <summary>
    /// One frame with the default bindings. The step comes last because key-down and key-up are
    /// judged frame by frame.
    /// </summary>
    private void Frame()
    {
        _taps.BeginFrame();
        InputFeeder.FeedKeys(_host.Input, _taps);
        _host.StepFrames(1);
    }

    // The window's keyboard between two frames: a queue of presses, keys down now, and Raylib's "pressed" (down now, up last frame).
    private sealed class FakeKeys : IKeySource
    {
        private readonly Queue<int> _queue = new();
        private readonly HashSet<KeyboardKey> _down = [];
        private readonly HashSet<KeyboardKey> _pressedNow = [];

        public void Tap(KeyboardKey key) => _queue.Enqueue((int)key);

        /// <summary>
        /// Fills all three collections, as a real press does: the code is queued, the key is down,
        /// and it is new this frame. There is no release, so a held key stays down for the rest of
        /// the test.
        /// </summary>
        public void Hold(KeyboardKey key)
        {
            _queue.Enqueue((int)key);
            _down.Add(key);
            _pressedNow.Add(key);
        }

        /// <summary>
        /// Hands out the queued codes oldest first, then 0 for an empty queue. After Hold(W) the
        /// first call returns W's code; the second returns 0 and clears the new presses, leaving W
        /// down but no longer pressed.
        /// </summary>
        public int NextPressed()
        {
            if (_queue.Count > 0)
            {
                return _queue.Dequeue();
            }
            // The queue is read out once a frame; what is still down is no longer new.
            _pressedNow.Clear();
            return 0;
        }

        public bool IsDown(KeyboardKey key) => _down.Contains(key);

        public bool IsPressed(KeyboardKey key) => _pressedNow.Contains(key);
    }
}
