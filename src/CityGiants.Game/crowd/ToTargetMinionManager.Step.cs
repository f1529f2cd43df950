using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Steering;

namespace CityGiants.Game.Crowd;

// The walker step, a batch of walkers at a time: their poses, targets and records are read first,
// the moves and turns are worked out side by side, and the poses and records are written back in
// slot order. A walker whose pose, target or record changed after it was read (an earlier walker moved
// it, or what it follows) is stepped again alone from what it sees then, so the step ends exactly
// as stepping the walkers one after another would.
public sealed partial class ToTargetMinionManager
{
    // Seconds a walker stands within ARRIVE_DISTANCE of its target before it counts as settled.
    private const float SETTLE_TIME = 0.3f;
    private const float ARRIVE_DISTANCE = 0.01f;
    private const float TURN_RATE = 6f;

    // Walkers read, worked out and written back at a time: few enough that what the reading
    // touched is still at hand for the writing.
    private const int BATCH = 32;

    // Walkers read per batch at most: the steered ones fill BATCH lanes, the standing ones take none.
    private const int READ_PER_BATCH = 2 * BATCH;

    // A walker's lane when its target stands at the origin (no target), or when it stands on its target.
    private const int NO_TARGET = -1;
    private const int STANDING = -2;

    // Each slot's walker transform, and the walker's released flag where the walker shares it.
    private Transform[] _poses = null!;
    private bool[] _released = null!;

    private WalkerSteering _batch = null!;
    private Lane[] _lanes = null!;

    // Grows whenever a slot is pointed at another target pose; a batch whose slots were re-pointed
    // while it ran (by something a walker's step set off) steps the rest of its walkers alone.
    private int _targetChanges;
    private int _gatheredTargets;

    /// <summary>The walker step for slots start to end − 1.</summary>
    internal void UpdateControllers(float delta, int start, int end)
    {
        int i = start;
        while (i < end)
        {
            i = Gather(i, end, delta, out int count, out int steered);
            _batch.Steer(steered, TURN_RATE * delta);
            Apply(count, delta);
        }
    }

    // Reads walkers from slot i on until the batch is full; gives the slot to go on from. Of the
    // count walkers read, the steered ones took a lane of the vector batch; a walker standing on
    // its target needs none.
    private int Gather(int i, int end, float delta, out int count, out int steered)
    {
        WalkerSteering batch = _batch;
        Lane[] lanes = _lanes;
        int batchLanes = batch.Capacity;
        count = 0;
        steered = 0;
        _gatheredTargets = _targetChanges;
        for (; i < end && steered < batchLanes && count < lanes.Length; i++)
        {
            Transform? t = _transforms[i];
            if (_released[i] || t is null)
            {
                continue;
            }
            MinionData data = _controllers[i].Data;
            if (data.destroyed)
            {
                continue;
            }
            Vector3 q = t.Position;
            Transform trans = _poses[i];
            // A target at the world origin counts as no target; the walker keeps its place in line
            // in case an earlier walker moves what it follows.
            int lane = NO_TARGET;
            if (!VectorMath.IsZero(q))
            {
                // At the scene root the local pose is the world pose; reading it leaves a transform
                // stale since its last move stale, so the next move need not mark its parts again.
                Vector3 p = trans.Parent is null ? trans.LocalPosition : trans.Position;
                if (p == q)
                {
                    // On its target: no move, no heading to turn to, at distance 0.
                    lane = STANDING;
                }
                else
                {
                    lane = steered++;
                    batch.Set(lane, p, q, trans.Parent is null ? trans.LocalRotation : trans.Rotation, data.speed * delta);
                }
            }
            // Only numbers here: the transforms are looked up again by slot when the lane is applied.
            lanes[count] = new Lane(i, lane, t.Version, trans.Version, data);
            count++;
        }
        return i;
    }

    private void Apply(int count, float delta)
    {
        WalkerSteering batch = _batch;
        Lane[] lanes = _lanes;
        for (int k = 0; k < count; k++)
        {
            ref readonly Lane lane = ref lanes[k];
            int i = lane.Slot;
            ToTargetController w = _controllers[i];
            Transform trans = _poses[i];
            if (_targetChanges != _gatheredTargets || _transforms[i]!.Version != lane.TargetVersion || trans.Version != lane.PoseVersion || !SameRecord(w.Data, lane.Data))
            {
                StepWalker(i, delta);
                continue;
            }
            int b = lane.BatchLane;
            if (b < 0)
            {
                if (b == STANDING)
                {
                    Finish(w, trans, default, false, default, false, 0f, lane.Data, delta);
                }
                continue;
            }
            Vector3 moved = Inside(batch.Moved(b));
            Quaternion rotation = batch.Rotation(b);
            bool turn = false;
            Quaternion turned = default;
            switch (batch.Kind(b))
            {
                case WalkerTurn.Done:
                    turned = batch.Turned(b);
                    turn = turned != rotation;
                    break;
                case WalkerTurn.Slerp:
                    turn = Turn(rotation, batch.Look(b), TURN_RATE * delta, out turned);
                    break;
                case WalkerTurn.GeneralLook:
                    if (WalkerSteering.HeadingLook(moved, batch.Target(b), out Quaternion look))
                    {
                        turn = Turn(rotation, look, TURN_RATE * delta, out turned);
                    }
                    break;
            }
            Finish(w, trans, moved, moved != batch.Position(b), turned, turn, batch.Distance(b), lane.Data, delta);
        }
    }

    /// <summary>The released flag of the walker in <paramref name="slot"/>, kept for it by the walker.</summary>
    internal void SetReleased(int slot, bool released) => _released[slot] = released;

    /// <summary>Steps the walker in slot <paramref name="i"/> alone, from the poses it sees now.</summary>
    // Rare in the walker step: kept out of line so the batch's own path stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void StepWalker(int i, float delta)
    {
        ToTargetController w = _controllers[i];
        MinionData data = w.Data;
        if (data.destroyed)
        {
            return;
        }
        Transform? t = _transforms[i];
        if (t is null)
        {
            return;
        }
        Vector3 q = t.Position;
        if (VectorMath.IsZero(q))
        {
            return;
        }
        Transform trans = _poses[i];
        Vector3 p = trans.Position;
        Vector3 moved = Inside(WalkerSteering.MoveTowards(p, q, data.speed * delta, out float d));
        bool turn = false;
        Quaternion turned = default;
        if (WalkerSteering.HeadingLook(moved, q, out Quaternion look))
        {
            turn = Turn(trans.Rotation, look, TURN_RATE * delta, out turned);
        }
        Finish(w, trans, moved, moved != p, turned, turn, d, data, delta);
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

    // A walker standing on its target or already facing its way keeps that part of its pose
    // untouched, so its collider and drawing stay as they are; a move and a turn count as one move.
    private static void Finish(ToTargetController w, Transform trans, Vector3 moved, bool move, Quaternion turned, bool turn, float d, MinionData data, float delta)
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

        float timer = data.stoppingTimer;
        bool near = data.isNearTarget;
        if (d < ARRIVE_DISTANCE && timer + delta < SETTLE_TIME)
        {
            timer += delta;
        }
        else
        {
            timer = 0f;
            near = d < ARRIVE_DISTANCE;
        }
        w.SetData(new MinionData(data.speed, false, timer, near));
    }

    private static bool SameRecord(MinionData a, MinionData b) =>
        BitConverter.SingleToInt32Bits(a.speed) == BitConverter.SingleToInt32Bits(b.speed)
        && BitConverter.SingleToInt32Bits(a.stoppingTimer) == BitConverter.SingleToInt32Bits(b.stoppingTimer)
        && a.destroyed == b.destroyed
        && a.isNearTarget == b.isNearTarget;

    // One walker as read at the start of the step: its slot, its lane of the vector batch (or
    // NO_TARGET, STANDING), the versions its target's pose and its own had, and its record.
    private readonly record struct Lane(int Slot, int BatchLane, int TargetVersion, int PoseVersion, MinionData Data);
}
