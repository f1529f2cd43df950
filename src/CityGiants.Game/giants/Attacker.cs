using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;

namespace CityGiants.Game.Giants;

/// <summary>Holds a giant's attack references for scenes that want them together; it does nothing itself.</summary>
public sealed class Attacker : Behaviour
{
    /// <summary>Identifier of the state machine's "DoPunch" parameter.</summary>
    public static readonly int DO_PUNCH = Animator.StringToHash("DoPunch");

    public ObjectCatcher? objectCatcher;
    public GiantController? giantController;
    public Animator? animator;
    public IEatableEntity? eatableEntity;
}
