/*
 * Covers the record format from the bytes on disk to the input a replayed world receives. Damaged
 * files are made from the keyboard golden, either by changing its raw bytes, which the reader must
 * refuse, or by saving an altered record, which reads well and has to be caught later. Other tests
 * record input from one headless world with FrameRecorder and feed it to a second through
 * FramePlayer, where each NextFrame must be followed by a step with the time it returned. The last
 * one checks how old records are cleared from a folder.
 */
using System.Numerics;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using static CityGiants.Desktop.Tests.Replays.ReplayHarness;

namespace CityGiants.Desktop.Tests.Replays;

public sealed class ReplayFileTests
{
    // Changes to the bytes of a good record, and what the refusal must say.
    public static TheoryData<string, string> BadBytes => new()
    {
        { "flip a byte of the packed body", "damaged (its contents do not match their checksum)" },
        { "flip a byte of the checksum", "damaged (its contents do not match their checksum)" },
        { "cut off halfway", "cut off" },
        { "cut off inside the head", "cut off (it ends inside its head)" },
        { "add a byte at the end", "damaged (there are bytes after its end)" },
        { "make it format version 2", "format version 2; this game reads version 1 only" },
        { "give an impossible body size", "damaged (its head gives impossible sizes)" },
        { "replace it by a line of text", "it is not a City Giants record" },
        { "empty it", "it is not a City Giants record" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_file_that_is_not_a_whole_record_is_refused_saying_why(string change, string message)
    {
        byte[] good = File.ReadAllBytes(GoldenPath("keyboard"));
        // The positions follow the file's layout: byte 8 belongs to the format version, byte 13 to
        // the body size and byte 20 to the checksum, all in the head, so keeping only 20 bytes
        // ends inside it. A position 100 bytes before the end lies in the packed body. If the
        // layout changes, these numbers must change with it.
        byte[] bad = change switch
        {
            "flip a byte of the packed body" => Flip(good, good.Length - 100),
            "flip a byte of the checksum" => Flip(good, 20),
            "cut off halfway" => good[..(good.Length / 2)],
            "cut off inside the head" => good[..20],
            "add a byte at the end" => [.. good, 0],
            "make it format version 2" => With(good, 8, 2),
            "give an impossible body size" => With(good, 13, 0x7F),
            "replace it by a line of text" => "City Giants is a game about giants\n"u8.ToArray(),
            "empty it" => [],
            _ => throw new ArgumentException(change),
        };
        using var folder = new TempFolder("replays");
        string path = Path.Combine(folder.Path, "bad" + ReplayFile.EXTENSION);
        File.WriteAllBytes(path, bad);

        (int code, string output, string errors) = Replay(path);

        Assert.Equal(ReplayRunner.REFUSED, code);
        // The message names the file, so a player can tell which record was refused.
        Assert.StartsWith($"error: cannot replay {path}: ", errors);
        Assert.Contains(message, errors);
        // Empty output shows that the refusal came before any round was reported.
        Assert.Equal("", output);
    }

    // Records that read well but do not hold what they should, or do not play as recorded here.
    public static TheoryData<string, int, string> Replayed => new()
    {
        { "an unknown entry in its frames", ReplayRunner.REFUSED, "the record is damaged: unknown entry 238 in the frames." },
        { "a frame count that does not match its frames", ReplayRunner.REFUSED, "its frames do not add up" },
        { "another seed", ReplayRunner.DIFFERS, "replay: DIFFERS from the record at round 1, game second 1: giants' positions" },
        { "another game version, playing differently", ReplayRunner.REFUSED, "it was recorded with game version 0.0.1, whose rounds play differently in this version" },
        { "another game version, playing the same", ReplayRunner.MATCHES, "replay: matches the record" },
    };

    [Theory]
    [MemberData(nameof(Replayed))]
    public void A_record_that_does_not_hold_its_round_is_refused_or_reported_with_the_first_difference(string change, int code, string message)
    {
        ReplayRecord good = ReplayFile.Load(GoldenPath("keyboard"));
        // Saving writes a checksum that fits the altered content, so these records get past the
        // check that stops the raw damage above. 0xEE is the 238 named in the expected message.
        // The last three cases separate seed from version: a new seed alone is reported as a
        // difference, with another version it becomes a refusal, and another version alone still
        // matches.
        ReplayRecord changed = change switch
        {
            "an unknown entry in its frames" => Copy(good, frames: [0xEE, .. good.Frames]),
            "a frame count that does not match its frames" => Copy(good, frameCount: good.FrameCount + 1),
            "another seed" => Copy(good, seed: good.Seed + 1),
            "another game version, playing differently" => Copy(good, seed: good.Seed + 1, version: "0.0.1"),
            "another game version, playing the same" => Copy(good, version: "0.0.1"),
            _ => throw new ArgumentException(change),
        };
        using var folder = new TempFolder("replays");
        string path = Path.Combine(folder.Path, "changed" + ReplayFile.EXTENSION);
        ReplayFile.Save(changed, path);

        (int exit, string output, string errors) = Replay(path);

        Assert.True(exit == code, $"exit {exit}:\n{output}{errors}");
        // A difference is reported on one stream and a refusal on the other, so both are searched.
        Assert.Contains(message, output + errors);
    }

    [Fact]
    public void Every_kind_of_input_a_frame_carries_reaches_the_replayed_world_in_order_with_the_frame_times()
    {
        var recorder = new FrameRecorder();
        var host = new RecordingHost();
        using (var live = new HeadlessHost())
        {
            InputSystem input = live.Input;
            ScreenSystem screen = live.World.GetSystem<ScreenSystem>();
            // Attached before the first push, so that the recorder misses nothing.
            recorder.Attach(input, screen);
            // Frame 1: a tap inside the frame, the pointer pressed somewhere, the pad's stick.
            input.SetKey(Key.Escape, true);
            // Pressed and released before the frame ends. Both must be stored in this order, or
            // the replayed world would never see the key go down.
            input.SetKey(Key.Escape, false);
            input.SetPointerPosition(new Vector2(300f, 200f));
            input.SetPointerButton(PointerButton.Primary, true);
            input.SetGamepadConnected(true);
            input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.6f);
            input.GamepadDeadZone = 0.3f;
            recorder.HostDraw();
            recorder.EndFrame(0.0167f);
            // Frame 2: nothing new, the same time step.
            recorder.EndFrame(0.0167f);
            // Frame 3: a resize, a denser screen, a scroll, the host's play button, focus lost.
            screen.SetSize(1100, 640);
            screen.SetDpiScale(2f);
            input.AddScroll(1.5f);
            recorder.HostAction(ReplayHostAction.StartRound);
            recorder.HostAction(ReplayHostAction.PressPlay);
            // Lets go of the pointer and centres the stick, which the third replayed frame checks.
            input.ReleaseAll();
            recorder.EndFrame(0.05f);
            recorder.Detach();
        }
        // The bytes are all that passes from the first world to the second; the live host is
        // already gone.
        byte[] frames = recorder.Frames.ToArray();
        // The quiet second frame counts too.
        Assert.Equal(3, FramePlayer.Count(frames));

        using var replayed = new HeadlessHost();
        var player = new FramePlayer(frames);
        InputSystem again = replayed.Input;
        ScreenSystem screenAgain = replayed.World.GetSystem<ScreenSystem>();

        Assert.True(player.NextFrame(again, screenAgain, host, out float first));
        // Input pushed by NextFrame shows in the queries only for the frame being stepped, so the
        // step comes before the checks.
        replayed.World.Step(first);
        Assert.Equal(0.0167f, first);
        Assert.True(again.GetKeyDown(Key.Escape));
        Assert.True(again.GetPointerDown());
        Assert.Equal(new Vector2(300f, 200f), again.PointerPosition);
        Assert.Equal(0.6f, again.GetGamepadAxis(GamepadAxis.LeftStickX));
        Assert.Equal(0.3f, again.GamepadDeadZone);
        Assert.Equal(["draw"], host.Heard);

        Assert.True(player.NextFrame(again, screenAgain, host, out float second));
        replayed.World.Step(second);
        Assert.Equal(0.0167f, second);
        // The tap from frame 1 shows its release here, although frame 2 carries no input of its
        // own.
        Assert.True(again.GetKeyUp(Key.Escape));
        Assert.True(again.GetPointer());

        Assert.True(player.NextFrame(again, screenAgain, host, out float third));
        replayed.World.Step(third);
        Assert.Equal(0.05f, third);
        Assert.Equal((1100, 640, 2f), (screenAgain.Width, screenAgain.Height, screenAgain.DpiScale));
        Assert.Equal(1.5f, again.ScrollDelta);
        Assert.True(again.GetPointerUp());
        Assert.Equal(0f, again.GetGamepadAxis(GamepadAxis.LeftStickX));
        // The list grows over all frames: one draw from the first, then the two actions of the
        // third in the order they were given.
        Assert.Equal(["draw", "StartRound", "PressPlay"], host.Heard);

        // Once the frames are used up NextFrame returns false instead of throwing, which is what
        // ends a replay loop.
        Assert.False(player.NextFrame(again, screenAgain, host, out _));
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_quiet_frame_costs_one_byte_and_a_push_that_changes_nothing_costs_none()
    {
        var recorder = new FrameRecorder();
        using var live = new HeadlessHost();
        recorder.Attach(live.Input, live.World.GetSystem<ScreenSystem>());
        recorder.EndFrame(1f / 60f);
        // Measured after one frame, because the first also has to state the time step; the second
        // has the same step and need not repeat it.
        int afterFirst = recorder.Frames.Length;
        // None of these four pushes changes anything: W is already up, no pad is connected, the
        // scroll is zero and the screen has its default size.
        live.Input.SetKey(Key.W, false);
        live.Input.SetGamepadConnected(false);
        live.Input.AddScroll(0f);
        live.World.GetSystem<ScreenSystem>().SetSize(ScreenSystem.DefaultWidth, ScreenSystem.DefaultHeight);
        recorder.EndFrame(1f / 60f);
        Assert.Equal(afterFirst + 1, recorder.Frames.Length);
    }

    [Fact]
    public void The_data_folder_keeps_the_last_twenty_records_and_removes_the_oldest_first()
    {
        using var folder = new TempFolder("replays");
        // Names and order of creation both rise with i, so 0 is the oldest. Keeping 20 of 23
        // removes 0, 1 and 2, and the first one left is 3.
        for (int i = 0; i < 23; i++)
        {
            File.WriteAllText(Path.Combine(folder.Path, $"round-20270104-0100{i:00}-1{ReplayFile.EXTENSION}"), "");
        }
        // Another kind of file in the same folder must be neither counted nor removed.
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "");

        RoundRecords.Prune(folder.Path, RoundRecords.KEPT);

        // Sorted because GetFiles promises no order.
        string[] left = [.. Directory.GetFiles(folder.Path, "*" + ReplayFile.EXTENSION).Select(Path.GetFileName).Order()!];
        Assert.Equal(20, left.Length);
        Assert.Equal($"round-20270104-010003-1{ReplayFile.EXTENSION}", left[0]);
        Assert.True(File.Exists(Path.Combine(folder.Path, "notes.txt")));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = [.. bytes];
        // XOR with a value other than zero changes the byte whatever it held, so the damage is
        // certain.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        byte[] copy = [.. bytes];
        // Sets a given value, for fields where the reader's message depends on what it finds.
        copy[at] = value;
        return copy;
    }

    /// <summary>
    /// An argument left null keeps the value of the given record. Arrays are handed on, not copied,
    /// so the result must not be written into; a property added to ReplayRecord has to be added
    /// here too, or the copy would lose it.
    /// </summary>
    private static ReplayRecord Copy(ReplayRecord r, byte[]? frames = null, int? frameCount = null, int? seed = null, string? version = null) => new()
    {
        GameVersion = version ?? r.GameVersion,
        Seed = seed ?? r.Seed,
        Tuning = r.Tuning,
        Settings = r.Settings,
        Width = r.Width,
        Height = r.Height,
        DpiScale = r.DpiScale,
        Source = r.Source,
        Frames = frames ?? r.Frames,
        FrameCount = frameCount ?? r.FrameCount,
        Checkpoints = r.Checkpoints,
        Boards = r.Boards,
    };

    private sealed class RecordingHost : IReplayHost
    {
        /// <summary>
        /// One list for draws and actions together, so their order relative to each other can be
        /// checked.
        /// </summary>
        public List<string> Heard { get; } = [];

        public void HostDraw() => Heard.Add("draw");

        public void HostAction(ReplayHostAction action) => Heard.Add(action.ToString());
    }
}
