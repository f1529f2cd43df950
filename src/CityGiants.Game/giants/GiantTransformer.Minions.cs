using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

public partial class GiantTransformer
{
    private readonly List<ToTargetController> minionControllers = [];
    private GiantController? _controller;

    /// <summary>Minions that joined since the last level change or lost fight: the index of the next formation slot.</summary>
    private int formLocOffsetLvl;

    /// <summary>The giant's minions, in the order they joined.</summary>
    public IReadOnlyList<ToTargetController> Minions => minionControllers;

    /// <summary>The giant adopts <paramref name="minion"/> as a follower, in the giant's colour.</summary>
    public void AddMinion(ToTargetController minion)
    {
        _controller ??= GetComponent<GiantController>();
        minionControllers.Add(minion);
        FollowBandSlot(minion, formLocOffsetLvl);
        if (_controller is not null)
        {
            minion.SetColor(_controller.Stats.Color);
        }
        formLocOffsetLvl += 1;
    }
}
