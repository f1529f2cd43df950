using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Game.Core;
using CityGiants.Game.Round;

namespace CityGiants.Game.Scenes;

// The round core's part of the city: the round manager with the tuning record from the shipped
// data file and the follow camera, and the rivals' colour cycle.
public sealed partial class CityScene
{
    /// <summary>
    /// The rivals' colours, in hand-out order, one for each of a round's 15 rivals: each reads apart
    /// from every other, from the player's blue, from the people's grey and from the magenta that
    /// marks a missing colour, by lightness where two hues are near (navy against the player's azure).
    /// </summary>
    public static readonly Color[] RIVAL_COLORS =
    [
        Color.FromBytes(230, 40, 40),   // red
        Color.FromBytes(255, 215, 0),   // yellow
        Color.FromBytes(130, 60, 220),  // purple
        Color.FromBytes(255, 140, 0),   // orange
        Color.FromBytes(20, 140, 60),   // green
        Color.FromBytes(255, 105, 180), // pink
        Color.FromBytes(0, 170, 160),   // teal
        Color.FromBytes(130, 75, 35),   // brown
        Color.FromBytes(25, 35, 120),   // navy
        Color.FromBytes(200, 255, 0),   // chartreuse
        Color.FromBytes(130, 0, 40),    // maroon
        Color.FromBytes(120, 120, 0),   // olive
        Color.FromBytes(25, 25, 30),    // black
        Color.FromBytes(255, 200, 150), // peach
        Color.FromBytes(150, 245, 195), // mint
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
