using CityGiants.Engine.Maths;

namespace CityGiants.Game.Giants;

/// <summary>The giant the player steers; one per city scene, reached through <see cref="Player"/>.</summary>
public partial class PlayerController : GiantController
{
    /// <summary>The player's colour: r 0, g 156/255, b 1.</summary>
    public static readonly Color PlayerColor = new(0f, 0.6117647f, 1f, 1f);

    /// <summary>The player giant of the current scene.</summary>
    public static PlayerController? Player { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Player = this;
    }

    protected override void Start()
    {
        // Before anything is tinted; this first read makes the record.
        Stats.Color = PlayerColor;
        base.Start();
        Stats.Name = "Player";
    }
}
