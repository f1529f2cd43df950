using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Guidance;

/// <summary>
/// Shows every rival giant that is off screen by a marker in its colour at the screen border.
/// Markers are made when the scene starts (one per rival of a round) and bound to the rivals when
/// the round starts; each frame costs one projection and one clamp per rival. Each frame places
/// every marker afresh from its rival's position alone, so while nothing draws the canvases
/// (<see cref="UISystem.CanvasesDrawn"/> off) the markers are left as they stand, and the first frame
/// drawn again places them exactly where they would have been.
/// Once placed, the shown markers are laid out together: markers that would overlap spread along
/// the border (stacking where a corner is crowded), and none stands on the HUD or on the player's
/// giant. While the game is covered (paused, or the results are up) no marker shows.
/// </summary>
public sealed class UIMarkerManager : Behaviour
{
    private static UIMarkerManager? _instance;

    // Scene data.
    internal Template? _markerTemplate;
    internal float _bordersOffset = 16f;

    /// <summary>Screen elements no marker may stand on (the HUD's panels); scene data.</summary>
    internal readonly List<RectTransform> _keepClear = [];

    /// <summary>Gap between two markers side by side, as a share of a marker's size.</summary>
    private const float MARKER_GAP = 0.12f;

    /// <summary>The player's giant's keep-clear box reaches this many catch radii up from its feet.</summary>
    private const float PLAYER_BOX_HEIGHT = 3f;

    private readonly List<UIMarker> _markers = [];
    private readonly BorderPinLayout _layout = new();
    private bool _covered;
    private bool _roundOver;
    private readonly List<IEatableEntity> _bound = [];
    private List<IEatableEntity>? _giants;
    private Camera? _mainCamera;
    private UISystem? _ui;

    public static UIMarkerManager? Get() => _instance;

    /// <summary>The pause overlay covers the game: every marker hides at once and stays hidden until uncovered.</summary>
    public bool Covered
    {
        get => _covered;
        set
        {
            _covered = value;
            if (value)
            {
                HideAll();
            }
        }
    }

    /// <summary>The round is over and the results cover the city: the markers hide for the rest of the scene.</summary>
    public void OnRoundOver()
    {
        _roundOver = true;
        HideAll();
    }

    private void HideAll()
    {
        for (int i = 0; i < _markers.Count; i++)
        {
            _markers[i].GameObject.SetActive(false);
        }
    }

    /// <summary>The markers, in binding order.</summary>
    public IReadOnlyList<UIMarker> Markers => _markers;

    /// <summary>The giants bound to the markers, marker i to giant i.</summary>
    public IReadOnlyList<IEatableEntity> Bound => _bound;

    protected override void Awake()
    {
        _instance = this;
        _mainCamera = Camera.Main;
        _ui = GameObject.World.GetSystem<UISystem>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        int n = RoundStage.Current?.Variables.GiantsCount ?? 0;
        if (_markerTemplate is null)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            GameObject copy = _markerTemplate.Create(null, null, Transform);
            copy.SetActive(false);
            UIMarker? marker = copy.GetComponent<UIMarker>();
            if (marker is not null)
            {
                _markers.Add(marker);
            }
        }
    }

    /// <summary>
    /// Binds the markers to the round's rivals: every registered giant but the player's, in the
    /// registry's order, as many as there are markers.
    /// </summary>
    public void OnGameStart()
    {
        _giants = EatableManager.Get().GetGiants();
        _bound.Clear();
        GameObject? player = PlayerController.Player is { IsDestroyed: false } p ? p.GameObject : null;
        foreach (IEatableEntity giant in _giants)
        {
            if (_bound.Count >= _markers.Count)
            {
                break;
            }
            if (player is not null && giant.GetTransform().GameObject == player)
            {
                continue;
            }
            GiantStatsColor(giant, _bound.Count);
            _bound.Add(giant);
        }
    }

    protected override void Update()
    {
        if (_giants is null || _ui is { CanvasesDrawn: false })
        {
            return;
        }
        _mainCamera ??= Camera.Main;
        for (int i = 0; i < _bound.Count; i++)
        {
            IEatableEntity giant = _bound[i];
            UIMarker marker = _markers[i];
            if (giant.IsDestroyed || _mainCamera is null || _covered || _roundOver)
            {
                marker.GameObject.SetActive(false);
                continue;
            }
            marker.OnUpdate(_mainCamera.WorldToScreenPoint(giant.GetTransform().Position));
        }
        LayOut();
    }

    // The markers' border box is the same for all (one template), so the first shown one gives it.
    private void LayOut()
    {
        UIMarker? first = null;
        for (int i = 0; i < _bound.Count && first is null; i++)
        {
            if (_markers[i].GameObject.ActiveSelf && _markers[i].IsInited)
            {
                first = _markers[i];
            }
        }
        if (first is null || first._markerRect is not { } rect)
        {
            return;
        }
        Vector2 size = rect.ScreenSize;
        float spacing = MathF.Max(size.X, size.Y) * (1f + MARKER_GAP);
        _layout.Begin(new Rect(first.MinX, first.MinY, MathF.Max(first.MaxX - first.MinX, 0f), MathF.Max(first.MaxY - first.MinY, 0f)), spacing);
        for (int i = 0; i < _keepClear.Count; i++)
        {
            RectTransform clear = _keepClear[i];
            if (clear.GameObject.ActiveInHierarchy)
            {
                _layout.KeepClear(clear.ScreenRect);
            }
        }
        if (PlayerBox() is { } box)
        {
            _layout.KeepClear(box);
        }
        for (int i = 0; i < _bound.Count; i++)
        {
            UIMarker marker = _markers[i];
            if (marker.GameObject.ActiveSelf && marker.IsInited)
            {
                _layout.Add(marker.AfterClamp);
            }
        }
        _layout.Solve();
        int pin = 0;
        for (int i = 0; i < _bound.Count; i++)
        {
            UIMarker marker = _markers[i];
            if (marker.GameObject.ActiveSelf && marker.IsInited)
            {
                marker.ShowAt(_layout.Placed(pin++));
            }
        }
    }

    // The screen box of the player's giant and its band: from its feet to a few catch radii up, as wide as its catch circle.
    private Rect? PlayerBox()
    {
        if (PlayerController.Player is not { IsDestroyed: false } player || _mainCamera is null)
        {
            return null;
        }
        Vector3 feet = player.Transform.Position;
        float r = player.CatchSphere is { } sphere ? sphere.Radius : 3f;
        Vector3 right = _mainCamera.Transform.Right;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector3> corners = [feet - right * r, feet + right * r, feet - right * r + Vector3.UnitY * r * PLAYER_BOX_HEIGHT, feet + right * r + Vector3.UnitY * r * PLAYER_BOX_HEIGHT];
        foreach (Vector3 c in corners)
        {
            Vector3 p = _mainCamera.WorldToScreenPoint(c);
            if (p.Z <= 0f)
            {
                return null;
            }
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private void GiantStatsColor(IEatableEntity giant, int index)
    {
        GiantStats? stats = giant.GetGiantStats();
        if (stats is not null)
        {
            _markers[index].Init(stats.Color, _bordersOffset);
        }
    }
}
