/*
 * Turns the round's static events into text that a test can compare in order. The constructor
 * subscribes and Dispose unsubscribes.
 */
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.Core;

/// <summary>Listens to <see cref="RoundEvents"/> while alive and keeps what it heard as short lines naming the giants.</summary>
public sealed class HeardRoundEvents : IDisposable
{
    /// <summary>
    /// The delegates are kept because unsubscribing needs the same instances; a lambda written
    /// again in Dispose would not match.
    /// </summary>
    private readonly Action<GiantController> _person;
    private readonly Action<GiantController> _building;
    private readonly Action<GiantController, GiantController> _fight;

    public HeardRoundEvents()
    {
        _person = g => Lines.Add($"{g.Name} ate a person");
        _building = g => Lines.Add($"{g.Name} felled a building");
        _fight = (winner, loser) => Lines.Add($"{winner.Name} beat {loser.Name}");
        RoundEvents.PersonEaten += _person;
        RoundEvents.BuildingFelled += _building;
        RoundEvents.FightWon += _fight;
    }

    public List<string> Lines { get; } = [];

    /// <summary>
    /// Skipping this would leave the static events holding the object and adding lines during later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        RoundEvents.PersonEaten -= _person;
        RoundEvents.BuildingFelled -= _building;
        RoundEvents.FightWon -= _fight;
    }
}
