using CityGiants.Desktop.Preferences;
using Prefs = CityGiants.Desktop.Preferences.Preferences;

namespace CityGiants.Desktop.Menus;

/// <summary>
/// The pause menu and the settings pages: which page is up, which row has the focus, and what the
/// keyboard, a gamepad and the pointer do to them. Every change of a preference takes effect at
/// once (the host puts it into effect when told to <see cref="MenuCommand.Apply"/>). In a round the
/// menu offers Resume, Restart, Settings, Quit to the start screen and Quit game; elsewhere (start
/// and results screens) Back, Settings and Quit game.
/// </summary>
internal sealed partial class GameMenu
{
    /// <summary>Focus on the settings pages' tabs, above the first row.</summary>
    public const int TAB_STRIP = -1;

    public static readonly MenuPage[] SettingsPages = [MenuPage.Sound, MenuPage.Picture, MenuPage.Play, MenuPage.Keys];

    /// <summary>Window sizes offered on the picture page.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    private static readonly string[] SizeNames = Names(WindowSizes, static s => $"{s.Width} × {s.Height}");
    private static readonly float[] RenderScales = [0.5f, 0.75f, 1f];
    private static readonly string[] RenderScaleNames = ["50%", "75%", "100%"];
    private static readonly string[] EffectsNames = ["Low", "Medium", "High"];
    private static readonly string[] FrameLimitNames = ["VSync", "30 FPS", "60 FPS", "120 FPS", "144 FPS", "Unlimited"];

    private readonly Prefs _prefs;
    private readonly Dictionary<MenuPage, MenuRow[]> _pages = [];
    private readonly MenuRow[] _roundMain;
    private readonly MenuRow[] _otherMain;

    public GameMenu(Prefs preferences)
    {
        _prefs = preferences;
        _roundMain =
        [
            MenuRow.Button("Resume", MenuCommand.Resume),
            MenuRow.Button("Restart", MenuCommand.Restart),
            MenuRow.Page("Settings", MenuPage.Sound),
            MenuRow.Button("Quit to the start screen", MenuCommand.QuitToStart),
            MenuRow.Button("Quit game", MenuCommand.QuitGame),
        ];
        _otherMain =
        [
            MenuRow.Button("Back", MenuCommand.Resume),
            MenuRow.Page("Settings", MenuPage.Sound),
            MenuRow.Button("Quit game", MenuCommand.QuitGame),
        ];
        _pages[MenuPage.Sound] =
        [
            MenuRow.Slider("Master volume", 0f, 1f, 0.05f, 1f, () => _prefs.MasterVolume, v => _prefs.MasterVolume = v),
            MenuRow.Slider("Effects volume", 0f, 1f, 0.05f, 1f, () => _prefs.EffectsVolume, v => _prefs.EffectsVolume = v),
            MenuRow.Toggle("Mute", () => _prefs.Mute, v => _prefs.Mute = v),
            BackRow(),
        ];
        _pages[MenuPage.Picture] =
        [
            MenuRow.Toggle("Fullscreen", () => _prefs.Fullscreen, v => _prefs.Fullscreen = v),
            MenuRow.Choice("Window size", SizeNames, WindowSizeIndex, SetWindowSize, () => $"{_prefs.WindowWidth} × {_prefs.WindowHeight}", StepWindowSize),
            MenuRow.Choice("Render scale", RenderScaleNames, () => Array.IndexOf(RenderScales, _prefs.RenderScale), i => _prefs.RenderScale = RenderScales[i]),
            MenuRow.Toggle("Shadows", () => _prefs.Shadows, v => _prefs.Shadows = v),
            MenuRow.Choice("Effects", EffectsNames, () => (int)_prefs.Effects, i => _prefs.Effects = (EffectsDensity)i),
            MenuRow.Choice("Frame rate", FrameLimitNames, () => (int)_prefs.FrameLimit, i => _prefs.FrameLimit = (FrameLimit)i),
            MenuRow.Toggle("Frame-rate counter", () => _prefs.ShowFps, v => _prefs.ShowFps = v),
            BackRow(),
        ];
        _pages[MenuPage.Play] =
        [
            MenuRow.Toggle("Camera shake", () => _prefs.CameraShake, v => _prefs.CameraShake = v),
            MenuRow.Slider("Stick dead zone", 0f, Prefs.MAX_DEAD_ZONE, 0.05f, 1f, () => _prefs.DeadZone, v => _prefs.DeadZone = v),
            BackRow(),
        ];
        var keys = new List<MenuRow>();
        foreach (KeyAction action in KeyBindings.Actions)
        {
            keys.Add(MenuRow.Keys(action));
        }
        keys.Add(MenuRow.Do("Reset keys to defaults", ResetKeys));
        keys.Add(BackRow());
        _pages[MenuPage.Keys] = [.. keys];
    }

    public bool IsOpen { get; private set; }

    /// <summary>Opened during a round: the main page offers the round's choices.</summary>
    public bool InRound { get; private set; }

    public MenuPage Page { get; private set; }

    public IReadOnlyList<MenuRow> Rows => RowsOf(Page);

    /// <summary>The focused row, or <see cref="TAB_STRIP"/>.</summary>
    public int Focus { get; private set; }

    /// <summary>Which of a binding row's two keys has the focus.</summary>
    public int FocusSlot { get; private set; }

    /// <summary>Waiting for the key to put in the focused slot.</summary>
    public bool Capturing { get; private set; }

    /// <summary>A line for the player (a refused key, what to press), or null.</summary>
    public string? Message { get; private set; }

    /// <summary>A window size chosen on the picture page, for the host to apply; cleared when taken.</summary>
    public (int Width, int Height)? RequestedWindowSize { get; set; }

    public MenuLayout Layout { get; } = new();

    public string Title => Page switch
    {
        MenuPage.Main => InRound ? "Paused" : "City Giants",
        MenuPage.Sound => "Sound",
        MenuPage.Picture => "Picture",
        MenuPage.Play => "Play",
        _ => "Keys",
    };

    /// <summary>Opens on the main page.</summary>
    public void Open(bool inRound)
    {
        IsOpen = true;
        InRound = inRound;
        Capturing = false;
        Message = null;
        RefreshAll();
        Go(MenuPage.Main, 0);
    }

    /// <summary>Opens straight on the settings (the start screen's button); Back returns to the main page.</summary>
    public void OpenSettings(bool inRound)
    {
        Open(inRound);
        Go(MenuPage.Sound, 0);
    }

    public void Close()
    {
        IsOpen = false;
        Capturing = false;
        Message = null;
    }

    /// <summary>Works every row's text out again: the window may have been resized or made fullscreen meanwhile.</summary>
    public void RefreshAll()
    {
        foreach (MenuRow[] rows in _pages.Values)
        {
            foreach (MenuRow row in rows)
            {
                row.Refresh();
                if (row.Kind == MenuRowKind.Binding)
                {
                    row.ShowKeys(_prefs.Keys);
                }
            }
        }
    }

    private MenuRow[] RowsOf(MenuPage page) => page == MenuPage.Main ? (InRound ? _roundMain : _otherMain) : _pages[page];

    private MenuRow BackRow() => MenuRow.Page("Back", MenuPage.Main);

    private void Go(MenuPage page, int focus)
    {
        Page = page;
        Focus = focus;
        FocusSlot = 0;
        Capturing = false;
    }

    private int WindowSizeIndex() => Array.IndexOf(WindowSizes, (_prefs.WindowWidth, _prefs.WindowHeight));

    // From a listed size to the next one; from a size of its own (a dragged window, one held to a
    // small screen) to the nearest listed size on that side.
    private bool StepWindowSize(int direction)
    {
        int at = WindowSizeIndex();
        int next = -1;
        if (at >= 0)
        {
            next = at + direction;
        }
        else
        {
            for (int i = 0; i < WindowSizes.Length; i++)
            {
                int w = WindowSizes[i].Width;
                if (direction > 0 && w > _prefs.WindowWidth)
                {
                    next = i;
                    break;
                }
                if (direction < 0 && w < _prefs.WindowWidth)
                {
                    next = i;
                }
            }
        }
        if (next < 0 || next >= WindowSizes.Length)
        {
            return false;
        }
        SetWindowSize(next);
        return true;
    }

    private void SetWindowSize(int i)
    {
        RequestedWindowSize = WindowSizes[i];
        _prefs.Fullscreen = false;
        (_prefs.WindowWidth, _prefs.WindowHeight) = WindowSizes[i];
        // The fullscreen row reads the same preferences.
        _pages[MenuPage.Picture][0].Refresh();
    }

    private void ResetKeys()
    {
        _prefs.Keys.ResetToDefaults();
        Message = "Keys are back to their defaults.";
    }

    private static string[] Names<T>(T[] items, Func<T, string> name)
    {
        var names = new string[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            names[i] = name(items[i]);
        }
        return names;
    }
}
