using CityGiants.Engine.Core;
using CityGiants.Engine.Timing;

namespace CityGiants.Game.City;

/// <summary>
/// Steps every background culler of the scene in one fixed step of its own, instead of hundreds of
/// behaviour steps of a few instructions each. Made by the first culler; ticks, in the order they
/// were switched on, the cullers that are switched on and have started, as their own steps would.
/// </summary>
internal sealed class BackgroundLogicTicker : Behaviour
{
    private static BackgroundLogicTicker? _instance;

    private readonly List<BackgroundLogicController?> _cullers = new(1024);
    private int _holes;

    /// <summary>The scene's ticker, made on first use.</summary>
    public static BackgroundLogicTicker Get()
    {
        if (_instance is null || _instance.IsDestroyed || _instance.GameObject.World != World.Current)
        {
            _instance = new GameObject("Background Logic").AddComponent<BackgroundLogicTicker>();
        }
        return _instance;
    }

    /// <summary>The scene's ticker if it has one.</summary>
    public static BackgroundLogicTicker? Find() =>
        _instance is { IsDestroyed: false } ticker && ticker.GameObject.World == World.Current ? ticker : null;

    /// <summary>Cullers listed now, switched-off ones included until the next step.</summary>
    public int Count => _cullers.Count - _holes;

    public void Add(BackgroundLogicController culler)
    {
        culler.TickIndex = _cullers.Count;
        _cullers.Add(culler);
    }

    public void Remove(BackgroundLogicController culler)
    {
        int i = culler.TickIndex;
        if (i >= 0 && i < _cullers.Count && _cullers[i] == culler)
        {
            _cullers[i] = null;
            _holes++;
        }
        culler.TickIndex = -1;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void FixedUpdate()
    {
        float delta = Time.FixedDeltaTime;
        // Cullers switched on during the pass wait for the next step, like new behaviours do.
        int count = _cullers.Count;
        for (int i = 0; i < count; i++)
        {
            if (_cullers[i] is { Ticks: true } culler)
            {
                culler.Tick(delta);
            }
        }
        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _cullers.Count; i++)
        {
            if (_cullers[i] is { } culler)
            {
                culler.TickIndex = kept;
                _cullers[kept++] = culler;
            }
        }
        _cullers.RemoveRange(kept, _cullers.Count - kept);
        _holes = 0;
    }
}
