using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Game.Crowd;

namespace CityGiants.Game.Giants;

// Until the giant's forms bring their own formation slots, minions take places on rings behind
// their giant, on slot objects that move with it.
public partial class GiantTransformer
{
    // Minion speed while the giant has no speed of its own to hand on.
    private const float BAND_SPEED = 6f;
    private const int SLOTS_PER_RING = 8;

    private readonly List<MoveTarget> _bandSlots = [];

    /// <summary>Sends a joining minion to band slot <paramref name="index"/> at the band's speed.</summary>
    private void FollowBandSlot(ToTargetController minion, int index) =>
        minion.SetTargetPoint(BandSlot(index), BAND_SPEED * 0.94f);

    private MoveTarget BandSlot(int index)
    {
        while (_bandSlots.Count <= index)
        {
            int k = _bandSlots.Count;
            int ring = k / SLOTS_PER_RING;
            float angle = (k % SLOTS_PER_RING + 0.5f * (ring % 2)) * (MathF.Tau / SLOTS_PER_RING);
            float radius = 2.5f + ring * 1.2f;
            var go = new GameObject($"MinionSlot{k}");
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, 0f, -MathF.Cos(angle) * radius - 1f);
            MoveTarget target = go.AddComponent<MoveTarget>();
            target.Init();
            _bandSlots.Add(target);
        }
        return _bandSlots[index];
    }
}
