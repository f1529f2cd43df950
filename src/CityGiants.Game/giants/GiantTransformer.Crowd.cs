using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

// A giant built without forms (a bare test giant) still gathers its band: on rings behind it, on
// slot objects that move with it.
public partial class GiantTransformer
{
    private const int SLOTS_PER_RING = 8;

    private readonly List<MoveTarget> _bandSlots = [];

    private MoveTarget BandSlot(int index)
    {
        while (_bandSlots.Count <= index)
        {
            int k = _bandSlots.Count;
            int ring = k / SLOTS_PER_RING;
            float angle = (k % SLOTS_PER_RING + 0.5f * (ring % 2)) * (MathF.Tau / SLOTS_PER_RING);
            float radius = 2.5f + ring * 1.2f;
            var go = new GameObject("Minion Slot");
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, 0f, -MathF.Cos(angle) * radius - 1f);
            MoveTarget target = go.AddComponent<MoveTarget>();
            target.Init();
            _bandSlots.Add(target);
        }
        return _bandSlots[index];
    }
}
