using CityGiants.Engine.Animation;

namespace CityGiants.Game.Giants;

/// <summary>On the punch states: lets the punching layer in and swaps the punching arm for the next blow.</summary>
public sealed class PunchStateBehaviour : StateBehaviour
{
    private static readonly int LEFT_RIGHT_PUNCH = Animator.StringToHash("LeftRightPunch");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetLayerWeight(1, 1f);
        animator.SetBool(LEFT_RIGHT_PUNCH, !animator.GetBool(LEFT_RIGHT_PUNCH));
    }
}
