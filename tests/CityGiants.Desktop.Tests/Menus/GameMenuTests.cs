/*
 * Drives a GameMenu with made-up input, one Handle call a frame, and checks the command returned,
 * the page, the rows and the preferences it changed. Each test opens the menu, then sends keys
 * through Press or clicks through Click. The menu writes into the same Prefs object the test
 * holds, so a change can be read there at once. xUnit builds a new instance for each test, so no
 * focus, page or preference carries over.
 */
using System.Numerics;
using CityGiants.Desktop.Menus;
using CityGiants.Desktop.Preferences;
using CityGiants.Engine.Input;
using Prefs = CityGiants.Desktop.Preferences.Preferences;

namespace CityGiants.Desktop.Tests.Menus;

public sealed class GameMenuTests
{
    private const int W = 1280;
    private const int H = 720;

    private readonly Prefs _prefs = new();
    private readonly GameMenu _menu;

    public GameMenuTests() => _menu = new GameMenu(_prefs);

    // Presses, one a frame: U D L R (arrows), A accept, B back, > next page, or "key:Name" (a key for a rebind).
    private MenuCommand Press(string presses)
    {
        // Only the command of the last press is returned, so a command that a test checks must
        // come from the final press in the string. An empty string sends no frame and gives None.
        MenuCommand last = MenuCommand.None;
        foreach (string p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var input = new MenuInput
            {
                Up = p == "U",
                Down = p == "D",
                Left = p == "L",
                Right = p == "R",
                Accept = p == "A",
                Back = p == "B",
                NextPage = p == ">",
                KeyPressed = p.StartsWith("key:", StringComparison.Ordinal) ? Enum.Parse<Key>(p[4..]) : Key.None,
            };
            last = _menu.Handle(input, W, H);
        }
        return last;
    }

    /// <summary>
    /// Clicks in two frames: the first moves the pointer onto the spot, the second presses there
    /// without a move. The command comes from the second, so one given by the move alone would be
    /// lost.
    /// </summary>
    private MenuCommand Click(Vector2 at, bool held = true)
    {
        _menu.Handle(new MenuInput { Pointer = at, PointerMoved = true }, W, H);
        return _menu.Handle(new MenuInput { Pointer = at, PointerPressed = true, PointerHeld = held }, W, H);
    }

    private static Vector2 Centre(CityGiants.Engine.Maths.Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Focus starts on the first row. Up from there wraps to the last row, Quit game, and three
    /// downs reach QuitToStart because Settings sits third, at index 2. Back resumes without
    /// choosing a row.
    /// </summary>
    [Theory]
    [InlineData("A", MenuCommand.Resume)]
    [InlineData("D A", MenuCommand.Restart)]
    [InlineData("D D D A", MenuCommand.QuitToStart)]
    [InlineData("U A", MenuCommand.QuitGame)]
    [InlineData("B", MenuCommand.Resume)]
    public void The_pause_menu_s_buttons_answer_the_keyboard_and_close_it(string presses, MenuCommand expected)
    {
        _menu.Open(inRound: true);

        Assert.Equal(expected, Press(presses));
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public void Outside_a_round_the_menu_offers_back_settings_and_quit_only()
    {
        _menu.Open(inRound: false);

        // The labels are compared as a whole list, so an extra row or another order fails too. Two
        // downs from Back then land on Quit game.
        Assert.Equal(["Back", "Settings", "Quit game"], _menu.Rows.Select(r => r.Label));
        Assert.Equal(MenuCommand.QuitGame, Press("D D A"));
    }

    [Fact]
    public void Settings_open_on_the_sound_page_tabs_walk_the_pages_and_back_returns_to_the_settings_row()
    {
        _menu.Open(inRound: true);
        Press("D D A");
        Assert.Equal(MenuPage.Sound, _menu.Page);

        // The settings pages form a ring of four: Sound, Picture, Play, Keys. One step reaches
        // Picture, and three more pass Play and Keys to come round to Sound.
        Press(">");
        Assert.Equal(MenuPage.Picture, _menu.Page);
        Press("> > >");
        Assert.Equal(MenuPage.Sound, _menu.Page);
        // From the tabs, right moves to the next page too.
        Assert.Equal(GameMenu.TAB_STRIP, _menu.Focus);
        Press("R");
        Assert.Equal(MenuPage.Picture, _menu.Page);

        // Back on a settings page goes up one level and gives None, whereas on the main page it
        // resumes and closes the menu.
        Assert.Equal(MenuCommand.None, Press("B"));
        Assert.Equal(MenuPage.Main, _menu.Page);
        Assert.Equal("Settings", _menu.Rows[_menu.Focus].Label);
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void A_change_on_a_settings_page_is_made_at_once_and_shown()
    {
        _menu.OpenSettings(inRound: false);

        // Settings open with focus on row 0, the master volume. It is already at its top of 1, so
        // a step right changes nothing and gives None; a step left takes off 0.05 and gives Apply.
        Assert.Equal(MenuCommand.None, Press("R"));
        Assert.Equal(1f, _prefs.MasterVolume);
        Assert.Equal(MenuCommand.Apply, Press("L"));
        Assert.Equal(0.95f, _prefs.MasterVolume, 4);
        Assert.Equal("95%", _menu.Rows[0].Value);

        Assert.Equal(MenuCommand.Apply, Press("D D A"));
        Assert.True(_prefs.Mute);
        Assert.Equal("On", _menu.Rows[2].Value);

        // Turning the page puts focus on the tab strip, so the first down only enters row 0 and
        // six downs are needed to reach row 5. Straight after OpenSettings, by contrast, two downs
        // reach row 2.
        Press(">");
        // Frame rate: VSync, then stepped on to a cap; a choice never wraps when stepped sideways.
        Press("D D D D D D L");
        Assert.Equal(FrameLimit.VSync, _prefs.FrameLimit);
        Press("R R");
        Assert.Equal(FrameLimit.Fps60, _prefs.FrameLimit);
        Assert.Equal("60 FPS", _menu.Rows[5].Value);
    }

    [Fact]
    public void A_window_size_chosen_is_asked_of_the_host_and_leaves_fullscreen()
    {
        _prefs.Fullscreen = true;
        _menu.OpenSettings(inRound: true);
        Press("> D D R");

        // The menu changes no window itself: it leaves the size in RequestedWindowSize for its
        // owner to read. Fullscreen starts on here so that the test can see the choice turn it
        // off.
        Assert.Equal((1366, 768), _menu.RequestedWindowSize);
        Assert.False(_prefs.Fullscreen);
        Assert.Equal("Off", _menu.Rows[0].Value);
        Assert.Equal("1366 × 768", _menu.Rows[1].Value);
    }

    /// <summary>
    /// The first two numbers are a window size that is not in the menu's list, the last two the
    /// size wanted after one step. From 1280 × 800, right gives 1366 × 768 and left 1024 × 576. A
    /// wanted 0, 0 stands for no request at all, as when stepping left from 900 × 500, below the
    /// smallest listed size.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, "R", 1366, 768)]
    [InlineData(1280, 800, "L", 1024, 576)]
    [InlineData(900, 500, "R", 1024, 576)]
    [InlineData(900, 500, "L", 0, 0)]
    [InlineData(4000, 2000, "R", 0, 0)]
    [InlineData(4000, 2000, "L", 2560, 1440)]
    public void A_window_of_its_own_size_steps_to_the_listed_sizes_around_it(int width, int height, string press, int wantWidth, int wantHeight)
    {
        _prefs.WindowWidth = width;
        _prefs.WindowHeight = height;
        _menu.OpenSettings(inRound: true);
        Press("> D D");
        // The row shows the window's own size even though it is not a listed one, until a step
        // picks a listed size.
        Assert.Equal($"{width} × {height}", _menu.Rows[1].Value);

        Press(press);

        Assert.Equal(wantWidth == 0 ? null : (wantWidth, wantHeight), _menu.RequestedWindowSize);
    }

    [Fact]
    public void A_key_in_use_is_refused_with_a_message_and_a_free_one_is_bound()
    {
        _menu.OpenSettings(inRound: true);
        // Three page turns reach Keys, the down enters row 0, Steer up, and accept starts waiting
        // for a key for its first slot.
        Press("> > > D A");
        Assert.True(_menu.Capturing);

        Assert.Equal(MenuCommand.None, Press("key:S"));
        Assert.Equal("S is already used for Steer down.", _menu.Message);
        Assert.Equal(Key.W, _prefs.Keys.Get(KeyAction.SteerUp, 0));
        // A refusal also ends the capture, so each further try below needs its own accept before
        // the key.
        Assert.False(_menu.Capturing);

        Press("A");
        Assert.Equal(MenuCommand.None, Press("key:Escape"));
        Assert.Equal("Esc is already used for Pause.", _menu.Message);

        // The earlier refusal's message is still set here; binding a free key must clear it as
        // well as store the key.
        Press("A");
        Assert.Equal(MenuCommand.Apply, Press("key:I"));
        Assert.Equal(Key.I, _prefs.Keys.Get(KeyAction.SteerUp, 0));
        Assert.Equal("I", _menu.Rows[0].FirstKey);
        Assert.Null(_menu.Message);
    }

    [Fact]
    public void Delete_clears_a_second_key_but_never_a_first_and_reset_brings_every_default_back()
    {
        _menu.OpenSettings(inRound: true);
        Press("> > > D");

        // While a key is awaited, Delete means empty this slot and is not bound itself. The first
        // slot refuses and keeps W; the right press below moves to the second slot, which may
        // become None and shows as a dash.
        Press("A key:Delete");
        Assert.Equal(Key.W, _prefs.Keys.Get(KeyAction.SteerUp, 0));
        Assert.Contains("needs a first key", _menu.Message, StringComparison.Ordinal);

        Assert.Equal(MenuCommand.Apply, Press("R A key:Delete"));
        Assert.Equal(Key.None, _prefs.Keys.Get(KeyAction.SteerUp, 1));
        Assert.Equal("-", _menu.Rows[0].SecondKey);

        // Focus is still on row 0, so as many downs as the row's index reach it. Looking the index
        // up by label keeps the test working when key rows are added.
        int reset = _menu.Rows.ToList().FindIndex(r => r.Label == "Reset keys to defaults");
        for (int i = 0; i < reset; i++)
        {
            Press("D");
        }
        Assert.Equal(MenuCommand.Apply, Press("A"));
        Assert.True(_prefs.Keys.SameAs(new KeyBindings()));
        Assert.Equal("Up", _menu.Rows[0].SecondKey);
    }

    [Fact]
    public void The_pointer_picks_rows_tabs_choice_halves_and_slider_positions()
    {
        _menu.Open(inRound: true);
        // An empty frame goes first so that Layout is read for the page just opened and this
        // window size; the click places are taken from it.
        _menu.Handle(default, W, H);
        Assert.Equal(MenuCommand.Restart, Click(Centre(_menu.Layout.Row(1))));

        _menu.OpenSettings(inRound: true);
        _menu.Handle(default, W, H);
        CityGiants.Engine.Maths.Rect bar = _menu.Layout.Value(0);
        // The place along the bar sets the value directly: a quarter of the way across gives a
        // volume of 0.25.
        Assert.Equal(MenuCommand.Apply, Click(new Vector2(bar.X + bar.Width * 0.25f, bar.Y + bar.Height / 2f)));
        Assert.Equal(0.25f, _prefs.MasterVolume, 4);

        Click(Centre(_menu.Layout.Tab(1)));
        Assert.Equal(MenuPage.Picture, _menu.Page);
        // Effects: the left half of its value steps down, the right half up.
        CityGiants.Engine.Maths.Rect effects = _menu.Layout.Value(4);
        // Four pixels in from either end is well inside that half of the value, and the two clicks
        // undo each other: down to Medium, then back to High.
        Assert.Equal(MenuCommand.Apply, Click(new Vector2(effects.X + 4f, effects.Y + 4f), held: false));
        Assert.Equal(EffectsDensity.Medium, _prefs.Effects);
        Assert.Equal(MenuCommand.Apply, Click(new Vector2(effects.X + effects.Width - 4f, effects.Y + 4f), held: false));
        Assert.Equal(EffectsDensity.High, _prefs.Effects);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(2560, 1440)]
    [InlineData(1920, 600)]
    public void Every_page_fits_the_window_with_its_rows_apart(int width, int height)
    {
        // Main is measured as opened; the other pages are reached from Sound by turning pages at
        // the size under test.
        foreach (MenuPage page in new[] { MenuPage.Main, MenuPage.Sound, MenuPage.Picture, MenuPage.Play, MenuPage.Keys })
        {
            _menu.Open(inRound: true);
            if (page != MenuPage.Main)
            {
                _menu.OpenSettings(inRound: true);
                while (_menu.Page != page)
                {
                    _menu.Handle(new MenuInput { NextPage = true }, width, height);
                }
            }
            _menu.Handle(default, width, height);
            MenuLayout l = _menu.Layout;
            Assert.True(l.Panel.X >= 0 && l.Panel.Y >= 0 && l.Panel.X + l.Panel.Width <= width && l.Panel.Y + l.Panel.Height <= height, $"{page} panel {l.Panel}");
            for (int i = 0; i < l.RowCount; i++)
            {
                // Rows must start inside the panel and end above the message line, or a refusal's
                // text would cover the last one. The 0.01 allows for float rounding.
                Assert.True(l.Row(i).Y >= l.Panel.Y && l.Row(i).Y + l.Row(i).Height <= l.Message.Y + 0.01f, $"{page} row {i}");
                Assert.True(i == 0 || l.Row(i).Y >= l.Row(i - 1).Y + l.Row(i - 1).Height, $"{page} rows {i - 1} and {i} overlap");
                // Hit testing must agree with the layout: the centre of row i has to be found as
                // row i.
                Assert.Equal(i, l.RowAt(Centre(l.Row(i))));
            }
        }
    }
}
