using System.Numerics;
using CityGiants.Game.Core;

namespace CityGiants.Game.City;

/// <summary>
/// The wait of something knocked down before it stands again: once a period it looks whether the
/// player is farther than a distance from where it stood, and only then comes back, so nothing
/// reappears under the player's eyes.
/// </summary>
internal struct RespawnWhenAway(float period, float distance)
{
    private readonly float _period = period;
    private readonly float _distance = distance;
    private float _timer;

    /// <summary>One fixed step of the wait; true when it comes back now.</summary>
    public bool Step(float delta, Vector3 spawnPoint)
    {
        _timer += delta;
        if (_timer < _period)
        {
            return false;
        }
        _timer -= _period;
        IPlayerGiant? player = RoundStage.Player;
        return player is not null && Vector3.Distance(player.Transform.Position, spawnPoint) > _distance;
    }
}
