using CityGiants.Desktop.Input;
using CityGiants.Desktop.Menus;
using CityGiants.Desktop.Preferences;
using CityGiants.Desktop.Replays;
using CityGiants.Engine.Input;
using CityGiants.Engine.Storage;
using Raylib_cs;

namespace CityGiants.Desktop.Hosting;

/// <summary>
/// The window's menu: opened by the pause key or a gamepad's Start in a round, by the same key or
/// the SETTINGS button on the start screen; while it is open the host does not step the world, so
/// the game's own time (and its time scale) is untouched. Restart goes through the HUD's restart
/// and starts the new round once its start screen is up, as PLAY would; quitting to the start
/// screen reloads the city the way the results screen does; quitting the game saves first.
/// Changed preferences take effect at once and are saved when the menu closes.
/// </summary>
internal sealed class MenuHost
{
    private readonly HostPreferences _preferences;
    private readonly WindowView _view;
    private readonly InputSystem _devices;
    private readonly InputFeeder _feeder;
    private readonly MenuInputReader _reader = new();
    private readonly RoundActions _round = new();
    private bool _changed;

    public MenuHost(HostPreferences preferences, WindowView view, InputSystem devices, InputFeeder feeder)
    {
        _preferences = preferences;
        _view = view;
        _devices = devices;
        _feeder = feeder;
        Menu = new GameMenu(preferences.Current);
        view.Menu = Menu;
    }

    public GameMenu Menu { get; }

    /// <summary>Told of what the menu does to the game itself (restart, back to the start screen, play), so a replay does the same.</summary>
    public FrameRecorder? Recorder
    {
        get => _round.Recorder;
        set => _round.Recorder = value;
    }

    /// <summary>Quit game was chosen (the settings are already saved).</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>Reads the frame's input for the menu, opening or closing it; call before the world's step.</summary>
    public void Update(KeyTaps keys, int width, int height, float frameSeconds)
    {
        KeyBindings bindings = _preferences.Current.Keys;
        bool startScreen = RoundView.OnStartScreen;
        _view.StartButtonShown = startScreen && !Menu.IsOpen;
        if (!Menu.IsOpen)
        {
            bool inRound = RoundView.InRound;
            if (WindowKeys.TogglesPause(keys, bindings) || (inRound && MenuInputReader.StartPressed()))
            {
                Open(inRound, settings: false);
            }
            else if (startScreen && Raylib.IsMouseButtonPressed(MouseButton.Left) && MenuLayout.Contains(MenuLayout.StartButton(width, height), Raylib.GetMousePosition()))
            {
                Open(inRound: false, settings: true);
            }
            else if (inRound && WindowKeys.Pressed(keys, bindings, KeyAction.Restart))
            {
                _round.Restart();
            }
            return;
        }
        MenuInput input = _reader.Read(keys, bindings, frameSeconds);
        // A pause key other than Esc (which steps back a page) or the gamepad's Start closes the menu from any page.
        bool close = !Menu.Capturing && ((WindowKeys.TogglesPause(keys, bindings) && !input.Back) || MenuInputReader.StartPressed());
        if (close)
        {
            Menu.Close();
        }
        Do(close ? MenuCommand.Resume : Menu.Handle(input, width, height));
        if (!Menu.IsOpen && input.PointerHeld)
        {
            _feeder.HoldPointerUntilReleased();
        }
        _view.StartButtonShown = startScreen && !Menu.IsOpen;
    }

    /// <summary>After the world's step: a restarted round begins once its start screen is up.</summary>
    public void AfterStep() => _round.AfterStep();

    private void Open(bool inRound, bool settings)
    {
        _reader.Reset();
        if (settings)
        {
            Menu.OpenSettings(inRound);
        }
        else
        {
            Menu.Open(inRound);
        }
    }

    private void Do(MenuCommand command)
    {
        switch (command)
        {
            case MenuCommand.Apply:
                _changed = true;
                _preferences.Apply(_view, _devices, _feeder);
                _preferences.SyncFullscreen();
                if (Menu.RequestedWindowSize is (int w, int h))
                {
                    Menu.RequestedWindowSize = null;
                    _preferences.ResizeWindow(w, h);
                    // The screen may have held the window smaller than asked.
                    Menu.RefreshAll();
                }
                break;
            case MenuCommand.Resume:
                SaveChanges();
                break;
            case MenuCommand.Restart:
                SaveChanges();
                _round.Restart();
                break;
            case MenuCommand.QuitToStart:
                SaveChanges();
                _round.QuitToStart();
                break;
            case MenuCommand.QuitGame:
                SaveChanges();
                StoredSettings.Save();
                QuitAsked = true;
                break;
        }
    }

    private void SaveChanges()
    {
        if (_changed)
        {
            _changed = false;
            _preferences.Save();
        }
    }
}
