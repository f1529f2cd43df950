using System.Globalization;
using CityGiants.Engine.Core;
using CityGiants.Engine.Scenes;
using CityGiants.Engine.Timing;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;

namespace CityGiants.Game.Screens;

/// <summary>
/// The round's heads-up display: the countdown (its own, started from the round time beside the
/// round manager's timer), the restart button, and the level bar and texts that the player's giant
/// writes. The countdown counts scaled time, so it stands still while the game is frozen.
/// </summary>
public sealed class GameUIManager : Behaviour, IProgressHud
{
    // Scene data.
    internal Button? restartButton;

    /// <summary>The countdown; its parent's parent is the timer panel, shown and hidden as a whole. Scene data.</summary>
    internal TextLabel? timerText;

    /// <summary>Progress toward the next level: value = feed points, maximum = feed to the next level.</summary>
    public Slider? lvlSlider;

    /// <summary>The player's level; written by the player's giant.</summary>
    public TextLabel? lvlText;

    /// <summary>The player's experience; written by the player's giant.</summary>
    public TextLabel? xpLettering;

    /// <summary>Kept for the layout; nothing writes it.</summary>
    public TextLabel? PeopleCountText;

    /// <summary>The countdown is running.</summary>
    public bool timerEnabled;

    /// <summary>Seconds of round time left.</summary>
    public float Timer;

    private int _shownSeconds = -1;

    // "mm:ss" by whole seconds, made for the whole round when it starts, so the running countdown builds no text.
    private static readonly NumberText CountdownTexts = new(FormatWholeSeconds);

    /// <summary>Hide right after creation (the manager is still reachable while hidden). Scene data.</summary>
    internal bool hideAtStart;

    TextLabel? IProgressHud.XpLettering => xpLettering;

    TextLabel? IProgressHud.LvlText => lvlText;

    Slider? IProgressHud.LvlSlider => lvlSlider;

    /// <summary>The HUD of the current scene.</summary>
    public static GameUIManager? Instance { get; private set; }

    /// <summary>The panel around the countdown (the countdown's parent's parent), if the layout has one.</summary>
    public GameObject? TimerPanel => timerText?.Transform.Parent?.Parent?.GameObject;

    /// <summary>The countdown as shown: whole minutes and seconds left, "mm:ss", never below 00:00.</summary>
    public static string FormatCountdown(float secondsLeft) => CountdownTexts.Get(ShownSeconds(secondsLeft));

    /// <summary>Shows the HUD with the countdown running from the round time.</summary>
    public void GameStart()
    {
        GameObject.SetActive(true);
        TimerPanel?.SetActive(true);
        Timer = RoundStage.Current?.Variables.RoundTime ?? 0f;
        CountdownTexts.Prepare(ShownSeconds(Timer) + 1);
        timerEnabled = true;
        ShowTimer();
    }

    /// <summary>Shows the HUD without a countdown.</summary>
    public void GameStartNoTimer()
    {
        GameObject.SetActive(true);
        restartButton?.GameObject.SetActive(true);
        timerEnabled = false;
        timerText?.GameObject.SetActive(false);
        // An untimed round has no countdown to frame: hide the empty panel with it.
        TimerPanel?.SetActive(false);
    }

    /// <summary>Hides the timer panel (the results screen is up).</summary>
    public void CloseUI() => TimerPanel?.SetActive(false);

    /// <summary>The restart button: a fresh round of the same city, with a restart event instead of a start event.</summary>
    public void Restart()
    {
        RoundStage.Restarted = true;
        AnalyticsManager.Get()?.OnGameRestart();
        LoadingManager.LoadNextScene(SceneManager.ActiveSceneName);
    }

    protected override void Awake()
    {
        Instance = this;
        restartButton?.OnClick.AddListener(Restart);
        if (hideAtStart)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (!timerEnabled)
        {
            return;
        }
        Timer -= Time.DeltaTime;
        ShowTimer();
    }

    private void ShowTimer()
    {
        int shown = ShownSeconds(Timer);
        if (shown == _shownSeconds || timerText is null)
        {
            return;
        }
        _shownSeconds = shown;
        timerText.Text = CountdownTexts.Get(shown);
    }

    // Whole seconds left, rounded down; a round that has run out shows 00:00, never a negative time.
    private static int ShownSeconds(float secondsLeft)
    {
        if (!(secondsLeft > 0f))
        {
            return 0;
        }
        float minutes = MathF.Floor(secondsLeft / 60f);
        float seconds = MathF.Floor(secondsLeft % 60f);
        return (int)Math.Min(minutes * 60f + seconds, int.MaxValue / 2f);
    }

    private static string FormatWholeSeconds(int total) =>
        (total / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (total % 60).ToString("00", CultureInfo.InvariantCulture);
}
