/*
 * Plays stored rounds again in this process and checks that they come out as recorded. Most checks
 * go through Replay and its exit code; one drives a ReplaySession frame by frame, and another only
 * feeds a record's input to a host that never steps. Fights and fallen buildings are counted
 * through the static RoundEvents, so handlers must be removed after each use. The tests marked
 * RerecordFact write new goldens into the source tree and replay them at once.
 */
using System.Numerics;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;
using static CityGiants.Desktop.Tests.Replays.ReplayHarness;

namespace CityGiants.Desktop.Tests.Replays;

/// <summary>
/// Recorded rounds that must replay exactly: a change that alters how the game plays fails here.
/// When the change is meant, record them again with record-goldens.sh (see the README) and say why
/// in the commit.
/// </summary>
public sealed class GoldenReplayTests
{
    public static TheoryData<string> Goldens => ["bot", "keyboard", "lost-fight"];

    [Theory]
    [MemberData(nameof(Goldens))]
    public void A_golden_replay_plays_its_round_exactly_as_it_was_recorded(string name)
    {
        (int code, string output, string errors) = Replay(GoldenPath(name));
        // The comparison with the record happens inside the runner; its exit code carries the
        // verdict, and the text it printed is shown on failure.
        Assert.True(code == ReplayRunner.MATCHES,
            $"the golden replay \"{name}\" no longer plays as recorded (exit {code}); if the change is meant to alter play, record the goldens again (README, \"Golden replays\"):\n{output}{errors}");
        Assert.Contains("replay: matches the record", output);
        Assert.StartsWith("round ", output);
    }

    [Fact]
    public void The_keyboard_golden_was_played_in_a_window_by_keys_with_uneven_frame_times_a_restart_and_a_resize()
    {
        // Examines what the record contains, not how it plays, so that a later recording cannot
        // quietly lose the cases this golden is there to cover.
        ReplayRecord record = ReplayFile.Load(GoldenPath("keyboard"));
        Assert.Equal("window", record.Source);
        var heard = new HeardInput();
        var deltas = new HashSet<float>();
        using (var host = new HeadlessHost())
        {
            // The same object listens as journal to the input and the screen and as replay host to
            // the host's actions, so it hears everything NextFrame hands out.
            host.Input.Journal = heard;
            host.World.GetSystem<Engine.Cameras.ScreenSystem>().Journal = heard;
            var player = new FramePlayer(record.Frames);
            // NextFrame pushes one frame's input and reports its time step. The world is never
            // stepped, so no round is played here.
            while (player.NextFrame(host.Input, host.World.GetSystem<Engine.Cameras.ScreenSystem>(), heard, out float delta))
            {
                deltas.Add(delta);
            }
        }
        // A recording made at a fixed step would hold a single value.
        Assert.True(deltas.Count > 5, $"only {deltas.Count} different frame times");
        Assert.Contains(Key.W, heard.KeysDown);
        Assert.Contains(Key.Escape, heard.KeysDown);
        Assert.True(heard.KeysDown.Count >= 6, "too few different keys pressed");
        Assert.True(heard.Resizes >= 2, "the window was not resized during the round");
        // The pause menu's Restart, and the restarted round's start.
        Assert.Equal([ReplayHostAction.Restart, ReplayHostAction.PressPlay], heard.Actions);
        Assert.Single(record.Boards);
    }

    // The window poses every figure it draws, turns the panels to the camera, places the markers and
    // runs the particles; none of it may change how a round plays.
    [Theory]
    [InlineData("lost-fight")]
    [InlineData("keyboard")]
    public void A_golden_replay_plays_the_same_with_all_the_window_only_work_done_every_frame(string name)
    {
        ReplayRecord record = ReplayFile.Load(GoldenPath(name));
        using var data = new TempFolder("drawn");
        using Hosting.GameSession session = Hosting.GameSession.Start(new HostOptions { ReplayPath = "golden", DataDir = data.Path }, Engine.Diagnostics.LogLevel.Warning, record);
        // Start leaves a replay session ready to run; these three switches, which the reckless
        // recording turns off, are turned on before the first frame so that the extra work runs
        // throughout.
        session.World.GetSystem<Engine.Rendering.RenderWorld>().SimulatesEffects = true;
        session.World.GetSystem<Engine.Cameras.CameraSystem>().AppliesConstraints = true;
        session.World.GetSystem<Engine.UI.UISystem>().CanvasesDrawn = true;
        var replay = new ReplaySession(record, session);
        int posed = 0;
        while (replay.StepFrame())
        {
            posed += Engine.Animation.AnimationSystem.Current.ApplyVisible(null);
        }
        // Proves that figures really were posed; without it the test could pass with none of the
        // extra work done.
        Assert.True(posed > 0);
        Assert.Null(replay.FirstDifference);
    }

    [Fact]
    public void The_lost_fight_golden_holds_a_fight_the_player_loses_and_a_building_brought_down()
    {
        int lost = 0, felled = 0;
        void Fight(GiantController winner, GiantController loser)
        {
            // Fights among rivals raise the same event, so only those with the player as loser
            // count.
            if (loser is PlayerController)
            {
                lost++;
            }
        }
        void Felled(GiantController striker) => felled++;
        RoundEvents.FightWon += Fight;
        RoundEvents.BuildingFelled += Felled;
        try
        {
            // The events fire while the replay runs, so the counters are filled by the time it
            // returns.
            Assert.Equal(ReplayRunner.MATCHES, Replay(GoldenPath("lost-fight")).Code);
        }
        finally
        {
            // Static events would otherwise keep these handlers and go on calling them in later
            // tests.
            RoundEvents.FightWon -= Fight;
            RoundEvents.BuildingFelled -= Felled;
        }
        Assert.True(lost >= 1, "the player lost no fight");
        Assert.True(felled >= 1, "no building came down");
    }

    [RerecordFact]
    public void The_bot_golden_is_recorded_again()
    {
        using var data = new TempFolder("goldens");
        // The record goes to the source tree, over the old golden, while the session's own data
        // stays in the temporary folder.
        string path = Path.Combine(GoldenRecorder.SourceFolder(), "bot" + ReplayFile.EXTENSION);
        GoldenRecorder.RecordBotRound(path, data.Path);
        Assert.Equal(ReplayRunner.MATCHES, Replay(path).Code);
    }

    [RerecordFact]
    public void The_lost_fight_golden_is_recorded_again_from_the_first_seed_that_has_both()
    {
        using var data = new TempFolder("goldens");
        string path = Path.Combine(GoldenRecorder.SourceFolder(), "lost-fight" + ReplayFile.EXTENSION);
        // Seeds are tried in rising order and the search stops at the first that fits, so the
        // choice can be repeated.
        for (int seed = 1; seed <= 40; seed++)
        {
            // Declared inside the loop, so each seed starts counting from zero.
            int lost = 0, felled = 0;
            void Fight(GiantController winner, GiantController loser) => lost += loser is PlayerController ? 1 : 0;
            void Felled(GiantController striker) => felled++;
            RoundEvents.FightWon += Fight;
            RoundEvents.BuildingFelled += Felled;
            ReplayRecord record;
            try
            {
                // Each seed gets a data folder of its own, so nothing saved by one attempt can
                // colour the next.
                record = GoldenRecorder.RecordRecklessRound(seed, Path.Combine(data.Path, seed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            finally
            {
                RoundEvents.FightWon -= Fight;
                RoundEvents.BuildingFelled -= Felled;
            }
            // Besides the fight and the building, the record must hold exactly one board; the
            // player may lose the fight in a round that gives none.
            if (lost >= 1 && felled >= 1 && record.Boards.Length == 1)
            {
                ReplayFile.Save(record, path);
                Assert.Equal(ReplayRunner.MATCHES, Replay(path).Code);
                return;
            }
        }
        Assert.Fail("no seed from 1 to 40 gave a reckless round with a lost fight and a fallen building");
    }

    // What a record's frames hand the world, counted.
    private sealed class HeardInput : IInputJournal, IReplayHost
    {
        /// <summary>
        /// A set, so a key pressed many times counts once towards the six different keys asked for.
        /// </summary>
        public HashSet<Key> KeysDown { get; } = [];

        public int Resizes { get; private set; }

        /// <summary>
        /// Kept in order, since the test expects Restart before PressPlay.
        /// </summary>
        public List<ReplayHostAction> Actions { get; } = [];

        public void Key(Key key, bool down)
        {
            if (down)
            {
                KeysDown.Add(key);
            }
        }

        public void ScreenSize(int width, int height) => Resizes++;

        /// <summary>
        /// This and the other empty members are there because the interfaces require them; the test
        /// does not look at that input.
        /// </summary>
        public void PointerPosition(Vector2 position)
        {
        }

        public void PointerButton(PointerButton button, bool down)
        {
        }

        public void Scroll(float amount)
        {
        }

        public void GamepadConnected(bool connected)
        {
        }

        public void GamepadAxis(GamepadAxis axis, float value)
        {
        }

        public void GamepadButton(GamepadButton button, bool down)
        {
        }

        public void ReleaseAll()
        {
        }

        public void GamepadDeadZone(float deadZone)
        {
        }

        public void DpiScale(float scale)
        {
        }

        public void HostDraw()
        {
        }

        public void HostAction(ReplayHostAction action) => Actions.Add(action);
    }
}
