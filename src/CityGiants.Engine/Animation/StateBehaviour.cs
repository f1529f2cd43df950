namespace CityGiants.Engine.Animation;

/// <summary>
/// A hook attached to a state of a definition: the state machine calls it when a layer enters or
/// leaves that state (during its frame step, after the switch). One instance serves every animator
/// using the definition, so keep per-figure data on the animator, not here.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The layer just entered the state (by a transition, a cross-fade, a play, or as its default state).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The layer just finished leaving the state.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
