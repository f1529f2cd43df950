using CityGiants.Engine.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Scenes;

// The giants of the city: the player's giant at the start crossing, followed by the camera rig,
// and the rivals' template the round manager spawns from.
public sealed partial class CityScene
{
    /// <summary>The player's giant.</summary>
    public static Template PlayerTemplate { get; } = GiantBuilder.Template<PlayerController>("Player Giant", GiantSteering.Direct);

    /// <summary>A rival giant, walked by its navigation agent.</summary>
    public static Template RivalTemplate { get; } = GiantBuilder.Template<SimpleEnemyAI>("Rival Giant", GiantSteering.Agent);

    public PlayerController Player { get; private set; } = null!;

    partial void AddGiants()
    {
        GameObject giant = PlayerTemplate.Create(Layout.PlayerStart);
        Player = giant.GetComponent<PlayerController>()!;
        AddSteering(Player);
        // The rig keeps the orientation it was built with and follows the giant at its offset.
        CameraRig.Follow = giant.Transform;
        CameraRig.LookAt = null;
        Round.giantTemplate = RivalTemplate;
    }
}
