using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Diagnostics;

namespace CityGiants.Engine.Tweening;

/// <summary>
/// Runs the world's tweens once per frame, after the frame steps and routines and before the late
/// steps. Tweens run in the order they were made, so of two tweens on one value the later wins.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tweener> _tweens = [];
    private readonly Stack<ShakeTweener> _spareShakes = [];
    private readonly Stack<ScaleTweener> _spareScales = [];
    private readonly Stack<Vector3Tweener> _spareVectors = [];

    /// <summary>Tweens waiting for their delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                count += _tweens[i].IsActive ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>Shakes that are over and wait to be used again.</summary>
    internal int SpareShakeCount => _spareShakes.Count;

    /// <summary>Scale tweens that are over and wait to be used again.</summary>
    internal int SpareScaleCount => _spareScales.Count;

    /// <summary>Vector tweens that are over and wait to be used again.</summary>
    internal int SpareVectorCount => _spareVectors.Count;

    /// <summary>
    /// Makes room for <paramref name="running"/> tweens at once and keeps at least this many spares
    /// of the tweens nobody holds (<see cref="Tween.ShakePositionAndForget(Transform, float, float, int, float, bool, bool)"/>,
    /// <see cref="Tween.ScaleAndForget"/>, <see cref="Tween.ToAndForget"/>), so the first bursts of
    /// them in a scene allocate nothing. Spares are plain objects: making them moves and draws nothing.
    /// </summary>
    public void Prepare(int running, int shakes, int scales, int vectors)
    {
        _tweens.EnsureCapacity(running);
        while (_spareShakes.Count < shakes)
        {
            _spareShakes.Push(ShakeTweener.Spare(this));
        }
        while (_spareScales.Count < scales)
        {
            _spareScales.Push(ScaleTweener.Spare(this));
        }
        while (_spareVectors.Count < vectors)
        {
            _spareVectors.Push(Vector3Tweener.Spare(this));
        }
    }

    internal T Add<T>(T tween) where T : Tweener
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Starts a shake nobody will hold, on a shake that is over if there is one.</summary>
    internal void AddReusableShake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        ShakeTweener shake;
        if (_spareShakes.Count > 0)
        {
            shake = _spareShakes.Pop();
            shake.Reset(transform, duration, strength, vibrato, randomness, snapping, fadeOut);
        }
        else
        {
            shake = new ShakeTweener(this, transform, duration, strength, vibrato, randomness, snapping, fadeOut);
        }
        shake.Reusable = true;
        _tweens.Add(shake);
    }

    /// <summary>Starts a scale tween nobody will hold, on one that is over if there is one.</summary>
    internal void AddReusableScale(Transform transform, Vector3 end, float duration)
    {
        ScaleTweener scale;
        if (_spareScales.Count > 0)
        {
            scale = _spareScales.Pop();
            scale.Reset(transform, end, duration);
        }
        else
        {
            scale = new ScaleTweener(this, transform, end, duration);
        }
        scale.Reusable = true;
        _tweens.Add(scale);
    }

    /// <summary>Starts a vector tween nobody will hold, on one that is over if there is one.</summary>
    internal void AddReusableVector(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Vector3Tweener vector;
        if (_spareVectors.Count > 0)
        {
            vector = _spareVectors.Pop();
            vector.Reset(target, getter, setter, end, duration);
        }
        else
        {
            vector = new Vector3Tweener(this, target, getter, setter, end, duration);
        }
        vector.Reusable = true;
        _tweens.Add(vector);
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/> (or, for a scene object, one of its components); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            Tweener tween = _tweens[i];
            if (tween.IsActive && Matches(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True while an active tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].IsActive && Matches(_tweens[i].Target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops every tween at once (no completion calls).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }
    }

    protected internal override void FrameStep()
    {
        // Tweens made by a completion call join in the next frame.
        int count = _tweens.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            Tweener tween = _tweens[i];
            bool done;
            try
            {
                done = tween.Advance();
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                Log.Error($"[Tween] A tween on {tween.Target?.ToString() ?? "no target"} threw and was stopped: {e}");
                tween.Kill();
                done = true;
            }
            anyDone |= done;
        }
        if (anyDone)
        {
            Compact();
        }
    }

    protected internal override void Shutdown()
    {
        _tweens.Clear();
        _spareShakes.Clear();
        _spareScales.Clear();
        _spareVectors.Clear();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tweener tween = _tweens[read];
            if (tween.IsActive)
            {
                _tweens[write++] = tween;
            }
            else if (tween is ShakeTweener { Reusable: true } shake)
            {
                shake.Forget();
                _spareShakes.Push(shake);
            }
            else if (tween is ScaleTweener { Reusable: true } scale)
            {
                scale.Forget();
                _spareScales.Push(scale);
            }
            else if (tween is Vector3Tweener { Reusable: true } vector)
            {
                vector.Forget();
                _spareVectors.Push(vector);
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private static bool Matches(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target) || (target is GameObject go && tweenTarget is Component c && !c.IsDestroyed && c.GameObject == go);
}
