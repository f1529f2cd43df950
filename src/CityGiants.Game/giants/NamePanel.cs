using CityGiants.Engine.Core;
using CityGiants.Engine.UI;

namespace CityGiants.Game.Giants;

/// <summary>Marks the canvas of a giant's name panel, so the name panels' fader in guidance finds the panels that are shown.</summary>
public sealed class NamePanel : Behaviour
{
    private static readonly List<NamePanel> _shown = [];

    /// <summary>The name panels whose objects are active now.</summary>
    public static IReadOnlyList<NamePanel> Shown => _shown;

    /// <summary>The panel's canvas (on the same object).</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The panel is over the player's own giant.</summary>
    public bool IsPlayers { get; private set; }

    protected override void Awake() => Canvas = GetComponent<Canvas>();

    protected override void Start() => IsPlayers = GetComponentInParent<PlayerController>() is not null;

    protected override void OnEnable() => _shown.Add(this);

    protected override void OnDisable() => _shown.Remove(this);
}
