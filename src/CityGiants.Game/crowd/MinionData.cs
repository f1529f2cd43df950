namespace CityGiants.Game.Crowd;

/// <summary>A walker's movement record, copied as a whole between the walker and the batch mover.</summary>
public struct MinionData
{
    /// <summary>Travel speed in world units per second.</summary>
    public float speed;

    /// <summary>Released: the batch mover neither moves the walker nor updates this record.</summary>
    public bool destroyed;

    /// <summary>Seconds gathered while standing within 0.01 of the target.</summary>
    public float stoppingTimer;

    /// <summary>Settled at the target; picks the idle clip over the run clip.</summary>
    public bool isNearTarget;

    public MinionData(float speed, bool destroyed, float stoppingTimer, bool isNearTarget)
    {
        this.speed = speed;
        this.destroyed = destroyed;
        this.stoppingTimer = stoppingTimer;
        this.isNearTarget = isNearTarget;
    }
}
