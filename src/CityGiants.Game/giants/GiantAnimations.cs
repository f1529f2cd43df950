using CityGiants.Engine.Animation;
using CityGiants.Game.Core;

namespace CityGiants.Game.Giants;

/// <summary>
/// The state machines of the giants' forms. The forms from level 2 up share <see cref="Forms"/>:
/// a base layer (idling, running, the two-fisted smash, falling) and an upper-body layer that
/// punches with alternating fists while "Punch" is set. The transformation animation plays
/// <see cref="Transformation"/> once.
/// </summary>
public static class GiantAnimations
{
    // The states are named after the clips they play.
    public const string IDLE = FigureClips.IDLE;
    public const string RUN = FigureClips.RUN;
    public const string PUNCH = FigureClips.PUNCH;
    public const string PUNCH_2 = FigureClips.PUNCH_2;
    public const string LEFT_RIGHT_PUNCH = FigureClips.LEFT_RIGHT_PUNCH;
    public const string FALL = FigureClips.FALL;
    public const string SWEEP_FALL = FigureClips.SWEEP_FALL;
    public const string DO_PUNCH = "DoPunch";
    public const string TRANSFORM = FigureClips.TRANSFORM;

    /// <summary>The state machine of every form from level 2 up.</summary>
    public static AnimatorDefinition Forms { get; } = BuildForms();

    /// <summary>The transformation: one pass of the change into a new form, its default state, so it replays whenever its object comes back.</summary>
    public static AnimatorDefinition Transformation { get; } = BuildTransformation();

    private static AnimatorDefinition BuildForms()
    {
        FigureClips.Register();
        var d = new AnimatorDefinition("Giant Forms")
            .AddBool(RUN)
            .AddBool(PUNCH)
            .AddBool(LEFT_RIGHT_PUNCH)
            .AddTrigger(DO_PUNCH);

        AnimatorLayer body = d.AddLayer("Base");
        body.AddState(IDLE);
        body.AddState(RUN);
        body.AddState(PUNCH_2);
        body.AddState(FALL);
        body.AddState(SWEEP_FALL);
        body.AddTransition(IDLE, RUN, 0.1f).When(RUN);
        body.AddTransition(RUN, IDLE, 0.15f).When(RUN, false);
        body.AddTransition(PUNCH_2, RUN, 0.15f).AfterExitTime().When(RUN);
        body.AddTransition(PUNCH_2, IDLE, 0.15f).AfterExitTime().When(RUN, false);

        var punch = new PunchStateBehaviour();
        AnimatorLayer arms = d.AddLayer("Punching", 0f, BodyMask.UpperBody);
        arms.AddState(IDLE, "").AddBehaviour(new IdleStateBehaviour());
        arms.AddState(PUNCH).AddBehaviour(punch);
        arms.AddState(LEFT_RIGHT_PUNCH).AddBehaviour(punch);
        arms.AddTransition(IDLE, PUNCH, 0.05f).When(PUNCH).When(LEFT_RIGHT_PUNCH, false);
        arms.AddTransition(IDLE, LEFT_RIGHT_PUNCH, 0.05f).When(PUNCH).When(LEFT_RIGHT_PUNCH);
        arms.AddTransition(PUNCH, LEFT_RIGHT_PUNCH, 0.05f).AfterExitTime().When(PUNCH).When(LEFT_RIGHT_PUNCH);
        arms.AddTransition(LEFT_RIGHT_PUNCH, PUNCH, 0.05f).AfterExitTime().When(PUNCH).When(LEFT_RIGHT_PUNCH, false);
        arms.AddTransition(PUNCH, IDLE, 0.1f).When(PUNCH, false);
        arms.AddTransition(LEFT_RIGHT_PUNCH, IDLE, 0.1f).When(PUNCH, false);
        // Ready before the first giant grows into a form mid-round.
        d.Seal();
        return d;
    }

    private static AnimatorDefinition BuildTransformation()
    {
        FigureClips.Register();
        var d = new AnimatorDefinition("Giant Transformation");
        d.AddLayer("Base").AddState(TRANSFORM, loop: false);
        d.Seal();
        return d;
    }
}
