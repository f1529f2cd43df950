using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;
using CityGiants.Engine.Maths;

namespace CityGiants.Game.Core;

/// <summary>Hands the rival giants their colours one after the other, starting over after the last.</summary>
public sealed class EnemyColors : Behaviour
{
    /// <summary>What a rival wears when the scene has no colours to give: loud on purpose, so the gap shows.</summary>
    public static readonly Color FallbackColor = Color.Magenta;

    private static EnemyColors? _instance;
    private static bool _reportedMissing;

    private readonly List<Color> _colors = [];
    private int _current;
    private bool _reportedEmpty;

    /// <summary>The rival colours in hand-out order; scene data.</summary>
    public List<Color> Colors => _colors;

    /// <summary>The scene's colour cycle, or null when the scene has none.</summary>
    public static EnemyColors? Get() => _instance;

    /// <summary>The next rival colour; after the last one the cycle starts again at the first.</summary>
    public Color GetNextColor()
    {
        if (_colors.Count == 0)
        {
            if (!_reportedEmpty)
            {
                _reportedEmpty = true;
                Log.Warning("[EnemyColors.GetNextColor]: the colour list is empty; rivals get the fallback colour.");
            }
            return FallbackColor;
        }
        if (_current >= _colors.Count)
        {
            // The list shrank since the last hand-out.
            _current = 0;
        }
        Color c = _colors[_current];
        _current += 1;
        if (_current >= _colors.Count)
        {
            _current = 0;
        }
        return c;
    }

    /// <summary>The next colour of the scene's cycle, or the fallback (reported once) when the scene has no cycle.</summary>
    internal static Color NextRivalColor()
    {
        EnemyColors? colors = _instance;
        if (colors is not null)
        {
            return colors.GetNextColor();
        }
        if (!_reportedMissing)
        {
            _reportedMissing = true;
            Log.Warning("[EnemyColors]: the scene has no rival colours; rivals get the fallback colour.");
        }
        return FallbackColor;
    }

    /// <summary>A new session reports a missing cycle again.</summary>
    internal static void StartFresh() => _reportedMissing = false;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
