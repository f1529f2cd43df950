using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Steering;

/// <summary>
/// Moves walkers held in slots, each straight toward the pose it follows and turned in heading
/// only, a batch at a time: their poses, targets and speeds are read first, the moves and turns
/// are worked out side by side (<see cref="WalkerSteering"/>), and the poses are written back in
/// slot order. A walker whose pose, target or speed changed after it was read (an earlier walker
/// moved it, or what it follows), or that was passed by and has since been brought into the step,
/// is stepped alone from what it sees then, so a step ends exactly as stepping the walkers one
/// after another would. What a walker's step means for it besides its pose (its arrival) is its
/// owner's business, told through <see cref="IWalkerRecords.TryStep"/>.
/// </summary>
public sealed class WalkerBatchMover
{
    // Walkers read, worked out and written back at a time: few enough that what the reading
    // touched is still at hand for the writing.
    private const int Batch = 32;

    // Walkers read per batch at most: the steered ones fill Batch lanes, the standing ones take none.
    private const int ReadPerBatch = 2 * Batch;

    // A walker's lane when its target stands at the origin (no target), when it stands on its
    // target, or when its owner kept it out of the step.
    private const int NoTarget = -1;
    private const int Standing = -2;
    private const int Refused = -3;

    private readonly Transform[] _poses;
    private readonly Transform?[] _targets;
    private readonly bool[] _parked;
    private readonly WalkerSteering _steering;
    private readonly Lane[] _lanes;
    private int _count;

    // Grows whenever a slot is pointed at another target or parked or let go; a batch whose slots
    // changed so while it ran (by something a walker's step set off) steps the rest of its walkers
    // alone, and looks again at the slots it passed by.
    private int _changes;
    private int _gatheredChanges;

    public WalkerBatchMover(int slots)
    {
        _poses = new Transform[slots];
        _targets = new Transform?[slots];
        _parked = new bool[slots];
        _steering = new WalkerSteering(Batch);
        _lanes = new Lane[Math.Max(ReadPerBatch, _steering.Capacity)];
    }

    /// <summary>Slots the mover holds.</summary>
    public int Capacity => _poses.Length;

    /// <summary>Slots taken.</summary>
    public int Count => _count;

    /// <summary>
    /// Walkers keep within this distance of the origin along x and z; a move that would take one
    /// past it stops on the line. Unbounded unless set.
    /// </summary>
    public float Edge { get; set; } = float.PositiveInfinity;

    /// <summary>Takes the next slot for the walker posed by <paramref name="pose"/>; −1 when every slot is taken.</summary>
    public int Add(Transform pose, Transform? target)
    {
        if (_count >= _poses.Length)
        {
            return -1;
        }
        _poses[_count] = pose;
        _targets[_count] = target;
        _changes++;
        return _count++;
    }

    /// <summary>Points <paramref name="slot"/> at the pose its walker now follows, or at none.</summary>
    public void SetTarget(int slot, Transform? target)
    {
        _targets[slot] = target;
        _changes++;
    }

    /// <summary>A parked slot is not stepped, and its owner is not asked about it.</summary>
    public void SetParked(int slot, bool parked)
    {
        _parked[slot] = parked;
        _changes++;
    }

    /// <summary>Steps the walkers of slots <paramref name="start"/> to <paramref name="end"/> − 1, turning each by the fraction <paramref name="turn"/>.</summary>
    public void Step<TRecords>(ref TRecords records, float delta, float turn, int start, int end)
        where TRecords : struct, IWalkerRecords
    {
        int i = start;
        while (i < end)
        {
            int from = i;
            i = Gather(ref records, i, end, delta, out int count, out int steered);
            _steering.Steer(steered, turn);
            Apply(ref records, from, i, count, delta, turn);
        }
    }

    // Reads walkers from slot i on until the batch is full; gives the slot to go on from. Of the
    // count walkers read, the steered ones took a lane of the vector batch; a walker standing on
    // its target needs none.
    // Out of line: inlined into the step, and so into its caller, it left the budget of what may be
    // inlined spent, and the lane writes of every walker became calls.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Gather<TRecords>(ref TRecords records, int i, int end, float delta, out int count, out int steered)
        where TRecords : struct, IWalkerRecords
    {
        WalkerSteering batch = _steering;
        Lane[] lanes = _lanes;
        int batchLanes = batch.Capacity;
        count = 0;
        steered = 0;
        _gatheredChanges = _changes;
        for (; i < end && steered < batchLanes && count < lanes.Length; i++)
        {
            Transform? t = _targets[i];
            if (_parked[i] || t is null)
            {
                continue;
            }
            if (!records.TryGetSpeed(i, out float speed))
            {
                // Kept in line: only the owner knows whether an earlier walker's step lets it in.
                lanes[count++] = new Lane(i, Refused, 0, 0, 0f);
                continue;
            }
            Vector3 q = t.Position;
            Transform trans = _poses[i];
            // A target at the world origin counts as no target; the walker keeps its place in line
            // in case an earlier walker moves what it follows.
            int lane = NoTarget;
            if (!VectorMath.IsZero(q))
            {
                // At the scene root the local pose is the world pose; reading it leaves a transform
                // stale since its last move stale, so the next move need not mark its parts again.
                Vector3 p = trans.Parent is null ? trans.LocalPosition : trans.Position;
                if (p == q)
                {
                    // On its target: no move, no heading to turn to, at distance 0.
                    lane = Standing;
                }
                else
                {
                    lane = steered++;
                    batch.Set(lane, p, q, trans.Parent is null ? trans.LocalRotation : trans.Rotation, speed * delta);
                }
            }
            // Only numbers here: the transforms are looked up again by slot when the lane is applied.
            lanes[count] = new Lane(i, lane, t.Version, trans.Version, speed);
            count++;
        }
        return i;
    }

    // Writes back the count walkers read from slots from to to − 1, in slot order. Once something
    // stepped has changed a slot, the slots passed by in the reading are looked at again in their
    // turn, as the change may have brought their walkers into the step.
    private void Apply<TRecords>(ref TRecords records, int from, int to, int count, float delta, float turn)
        where TRecords : struct, IWalkerRecords
    {
        WalkerSteering batch = _steering;
        Lane[] lanes = _lanes;
        int next = from;
        for (int k = 0; k < count; k++)
        {
            ref readonly Lane lane = ref lanes[k];
            int i = lane.Slot;
            if (_changes != _gatheredChanges)
            {
                StepPassedBy(ref records, next, i, delta, turn);
            }
            next = i + 1;
            Transform trans = _poses[i];
            int b = lane.BatchLane;
            if (b == Refused || _changes != _gatheredChanges || _targets[i]!.Version != lane.TargetVersion || trans.Version != lane.PoseVersion)
            {
                StepOne(ref records, i, delta, turn);
                continue;
            }
            if (b < 0)
            {
                // A target still at the origin gives no step, whatever the walker's record says now.
                if (b == Standing && !records.TryStep(i, lane.Speed, 0f))
                {
                    StepOne(ref records, i, delta, turn);
                }
                continue;
            }
            Vector3 moved = Inside(batch.Moved(b));
            Quaternion rotation = batch.Rotation(b);
            bool turns = false;
            Quaternion turned = default;
            switch (batch.Kind(b))
            {
                case WalkerTurn.Done:
                    turned = batch.Turned(b);
                    turns = turned != rotation;
                    break;
                case WalkerTurn.Slerp:
                    turns = Turn(rotation, batch.Look(b), turn, out turned);
                    break;
                case WalkerTurn.GeneralLook:
                    if (WalkerSteering.HeadingLook(moved, batch.Target(b), out Quaternion look))
                    {
                        turns = Turn(rotation, look, turn, out turned);
                    }
                    break;
            }
            if (!records.TryStep(i, lane.Speed, batch.Distance(b)))
            {
                StepOne(ref records, i, delta, turn);
                continue;
            }
            Write(trans, moved, moved != batch.Position(b), turned, turns);
        }
        if (_changes != _gatheredChanges)
        {
            StepPassedBy(ref records, next, to, delta, turn);
        }
    }

    // Slots from to to − 1, passed by in the reading as parked or with no target: each stepped
    // alone if its walker is in the step now.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepPassedBy<TRecords>(ref TRecords records, int from, int to, float delta, float turn)
        where TRecords : struct, IWalkerRecords
    {
        for (int slot = from; slot < to; slot++)
        {
            if (_targets[slot] is not null)
            {
                StepOne(ref records, slot, delta, turn);
            }
        }
    }

    /// <summary>Steps the walker of <paramref name="slot"/> alone, from the poses it sees now.</summary>
    // Rare in a batch step: kept out of line so the batch's own path stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void StepOne<TRecords>(ref TRecords records, int slot, float delta, float turn)
        where TRecords : struct, IWalkerRecords
    {
        if (_parked[slot] || !records.TryGetSpeed(slot, out float speed))
        {
            return;
        }
        Transform? t = _targets[slot];
        if (t is null)
        {
            return;
        }
        Vector3 q = t.Position;
        if (VectorMath.IsZero(q))
        {
            return;
        }
        Transform trans = _poses[slot];
        Vector3 p = trans.Position;
        Vector3 moved = Inside(WalkerSteering.MoveTowards(p, q, speed * delta, out float d));
        bool turns = false;
        Quaternion turned = default;
        if (WalkerSteering.HeadingLook(moved, q, out Quaternion look))
        {
            turns = Turn(trans.Rotation, look, turn, out turned);
        }
        if (records.TryStep(slot, speed, d))
        {
            Write(trans, moved, moved != p, turned, turns);
        }
    }

    // The move held inside the edge; a move well inside it comes back as it was.
    private Vector3 Inside(Vector3 moved)
    {
        float e = Edge;
        return new Vector3(MathF.Min(MathF.Max(moved.X, -e), e), moved.Y, MathF.Min(MathF.Max(moved.Z, -e), e));
    }

    // The rotation turned toward the look by the fraction t; false when that leaves it as it was.
    private static bool Turn(Quaternion current, Quaternion look, float t, out Quaternion turned)
    {
        turned = WalkerSteering.Slerp(current, look, t);
        return turned != current;
    }

    // A walker already facing its way, or not moving, keeps that part of its pose untouched, so its
    // collider and drawing stay as they are; a move and a turn count as one move.
    private static void Write(Transform trans, Vector3 moved, bool move, Quaternion turned, bool turn)
    {
        if (move && turn)
        {
            trans.SetPositionAndRotation(moved, turned);
        }
        else if (move)
        {
            trans.Position = moved;
        }
        else if (turn)
        {
            trans.Rotation = turned;
        }
    }

    // One walker as read at the start of the step: its slot, its lane of the vector batch (or
    // NoTarget, Standing, Refused), the versions its target's pose and its own had, and its speed.
    private readonly record struct Lane(int Slot, int BatchLane, int TargetVersion, int PoseVersion, float Speed);
}
