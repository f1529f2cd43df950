using CityGiants.Engine.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Scenes;

// The player's giant, as far as the giants are built: it stands at the start crossing, where the
// crowd gathers around it. Its body, steering and the rivals come with the giants themselves.
public sealed partial class CityScene
{
    public PlayerController Player { get; private set; } = null!;

    partial void AddGiants()
    {
        var giant = new GameObject("Player Giant") { Tag = "Eatable" };
        giant.Transform.Position = Layout.PlayerStart;
        giant.AddComponent<GiantTransformer>();
        Player = giant.AddComponent<PlayerController>();
    }
}
