using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Game.Core;

namespace CityGiants.Game.Scenes;

// The round core's part of the city: the round manager with the tuning record from the shipped
// data file and the follow camera, and the rivals' colour cycle.
public sealed partial class CityScene
{
    /// <summary>
    /// The rivals' colours, in hand-out order: loud, clearly apart from each other and from the
    /// player's blue (and from the magenta that marks a missing colour).
    /// </summary>
    public static readonly Color[] RIVAL_COLORS =
    [
        Color.FromBytes(235, 64, 52),
        Color.FromBytes(255, 153, 0),
        Color.FromBytes(250, 215, 30),
        Color.FromBytes(120, 205, 40),
        Color.FromBytes(30, 170, 90),
        Color.FromBytes(0, 190, 180),
        Color.FromBytes(130, 80, 230),
        Color.FromBytes(240, 110, 170),
        Color.FromBytes(150, 90, 50),
        Color.FromBytes(90, 95, 110),
    ];

    /// <summary>The round manager of this city; the other parts hand it their objects (results screen, HUD, rival template).</summary>
    public GameManager Round { get; private set; } = null!;

    /// <summary>The rivals' colour cycle.</summary>
    public EnemyColors RivalColors { get; private set; } = null!;

    partial void AddRound()
    {
        var roundObject = new GameObject("GameManager");
        Round = roundObject.AddComponent<GameManager>();
        Round.variables = GameVariablesAsset.LoadChosen();
        Round.gameCamrigVCamera = CameraRig;

        RivalColors = new GameObject("EnemyColors").AddComponent<EnemyColors>();
        RivalColors.Colors.AddRange(RIVAL_COLORS);
    }
}
