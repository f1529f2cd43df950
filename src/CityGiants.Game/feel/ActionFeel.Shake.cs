using System.Numerics;
using CityGiants.Engine.Cameras;

namespace CityGiants.Game.Feel;

// The view's shake: a store of shake that each jolt fills and that drains in well under a second;
// the view is thrown by the square of what is left, so small jolts stay small.
public sealed partial class ActionFeel
{
    /// <summary>Farthest the drawn view moves, in world units, at a full store.</summary>
    private const float SHAKE_REACH = 0.9f;

    /// <summary>Share of a full store that drains per second.</summary>
    private const float SHAKE_DRAIN = 1.8f;

    private float _shake;
    private float _shakeClock;

    /// <summary>What is left of the shake (0 to 1).</summary>
    public float Shake => _shake;

    private void AddShake(float amount) => _shake = MathF.Min(1f, _shake + amount);

    private void StepShake(Camera camera, float delta)
    {
        _shake = MathF.Max(0f, _shake - SHAKE_DRAIN * delta);
        _shakeClock += delta;
        if (_shake <= 0f || !PresentationSettings.Current.CameraShake)
        {
            camera.DrawOffset = Vector3.Zero;
            return;
        }
        float reach = SHAKE_REACH * _shake * _shake;
        float t = _shakeClock;
        // Sums of sines at unrelated rates: an even tremble with no random source of its own.
        camera.DrawOffset = reach * new Vector3(
            0.6f * MathF.Sin(t * 47f) + 0.4f * MathF.Sin(t * 83f + 1.3f),
            0.6f * MathF.Sin(t * 53f + 2.1f) + 0.4f * MathF.Sin(t * 71f + 0.4f),
            0.5f * MathF.Sin(t * 41f + 4.2f));
    }
}
