using CityGiants.Engine.Animation;

namespace CityGiants.Game.Giants;

/// <summary>On the resting state of the punching layer: takes the punching layer out.</summary>
public sealed class IdleStateBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetLayerWeight(1, 0f);
}
