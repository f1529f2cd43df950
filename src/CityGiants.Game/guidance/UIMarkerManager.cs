using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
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
/// </summary>
public sealed class UIMarkerManager : Behaviour
{
    private static UIMarkerManager? _instance;

    // Scene data.
    internal Template? _markerTemplate;
    internal float _bordersOffset = 16f;

    private readonly List<UIMarker> _markers = [];
    private readonly List<IEatableEntity> _bound = [];
    private List<IEatableEntity>? _giants;
    private Camera? _mainCamera;
    private UISystem? _ui;

    public static UIMarkerManager? Get() => _instance;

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
        int n = GameManager.Instance?.Variables.GiantsCount ?? 0;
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
            if (giant.IsDestroyed || _mainCamera is null)
            {
                marker.GameObject.SetActive(false);
                continue;
            }
            marker.OnUpdate(_mainCamera.WorldToScreenPoint(giant.GetTransform().Position));
        }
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
