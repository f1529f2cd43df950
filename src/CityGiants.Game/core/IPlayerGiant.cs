using CityGiants.Engine.Core;

namespace CityGiants.Game.Core;

/// <summary>The player's giant as the folders below the giants see it: where it stands and how far it has grown.</summary>
public interface IPlayerGiant
{
    Transform Transform { get; }

    int Level { get; }
}
