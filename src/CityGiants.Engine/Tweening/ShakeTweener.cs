using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tweening;

/// <summary>
/// Shakes a transform's local position: <c>vibrato</c> jolts per second, each heading roughly back
/// the way the last came (within <c>randomness</c> degrees of straight back), optionally fading out.
/// The shake adds its offset on top of whatever else moves the transform meanwhile (a building that
/// starts rising while it shakes keeps rising) and takes all of it away at the end, so a transform
/// nothing else moved ends exactly where it started.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    private Transform _transform;
    private Vector3 _strength;
    private float _randomness;
    private bool _snapping;
    private bool _fadeOut;
    private int _segments;
    private Vector3 _applied;
    private Vector3 _from;
    private Vector3 _to;
    private Vector3 _direction;
    private int _segment;

    public ShakeTweener(TweenSystem system, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(system, transform, duration)
    {
        _transform = transform;
        Set(transform, strength, vibrato, randomness, snapping, fadeOut);
    }

    // A spare made ahead of need: it moves nothing until it is reset.
    private ShakeTweener(TweenSystem system)
        : base(system, null, 0f) => _transform = null!;

    /// <summary>A shake to keep as a spare until <see cref="Reset"/> makes it a real one.</summary>
    public static ShakeTweener Spare(TweenSystem system) => new(system);

    /// <summary>Makes this a new shake created now (a shake nobody held, used again).</summary>
    public void Reset(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        Restart(transform, duration);
        Set(transform, strength, vibrato, randomness, snapping, fadeOut);
        _applied = Vector3.Zero;
        _from = Vector3.Zero;
        _to = Vector3.Zero;
        _direction = Vector3.Zero;
        _segment = 0;
    }

    private void Set(Transform transform, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        _transform = transform;
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _segments = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * Duration));
        SetEase(Ease.Linear);
    }

    /// <summary>Lets go of what it moved while it waits to be used again (a spare must not keep a scene alive).</summary>
    public void Forget()
    {
        _transform = null!;
        SetTarget(null);
    }

    private protected override void Begin()
    {
        _applied = Vector3.Zero;
        _segment = 0;
        _from = Vector3.Zero;
        _to = NextOffset(1);
    }

    private protected override void Apply(float eased)
    {
        float at = Math.Clamp(eased, 0f, 1f) * _segments;
        int segment = Math.Min((int)at, _segments - 1);
        while (_segment < segment)
        {
            _segment++;
            _from = _to;
            _to = NextOffset(_segment + 1);
        }
        Vector3 offset = Vector3.Lerp(_from, _to, at - _segment);
        if (_snapping)
        {
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        }
        _transform.LocalPosition += offset - _applied;
        _applied = offset;
    }

    private protected override void Finish()
    {
        _transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
    }

    // The offset at the end of segment k (1-based); the last segment returns to the start.
    private Vector3 NextOffset(int k)
    {
        if (k >= _segments)
        {
            return Vector3.Zero;
        }
        Rng rng = Rng.Shared;
        Vector3 random = rng.OnUnitSphere();
        if (k == 1)
        {
            _direction = random;
        }
        else
        {
            Vector3 back = -_direction;
            Vector3 side = VectorMath.Normalized(random - back * Vector3.Dot(random, back));
            if (side == Vector3.Zero)
            {
                side = VectorMath.Normalized(Vector3.Cross(back, MathF.Abs(back.Y) < 0.9f ? VectorMath.Up : VectorMath.Right));
            }
            float angle = rng.NextFloat(0f, _randomness) * VectorMath.Deg2Rad;
            _direction = back * MathF.Cos(angle) + side * MathF.Sin(angle);
        }
        float fade = _fadeOut ? 1f - (float)k / _segments : 1f;
        return _direction * _strength * fade;
    }
}
