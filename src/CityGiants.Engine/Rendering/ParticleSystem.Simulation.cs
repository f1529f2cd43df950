using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Rendering;

// The simulation: emission over the cycle, bursts, ageing, and the birth of one particle.
public sealed partial class ParticleSystem
{
    // Particles born inside the step are aged by the part of the step after their birth, so a
    // particle's life does not depend on the frame rate.
    private void EmitOverTime(float dt, Matrix4x4 toWorld, float scale)
    {
        float start = _time;
        float end = _time + dt;
        float cycleEnd = Math.Min(end, Duration);
        float span = Math.Max(0f, cycleEnd - start);
        float rate = RateOverTime;
        if (rate > 0f && span > 0f)
        {
            float interval = 1f / rate;
            float birth = start + (1f - _emitDebt) * interval;
            int emitted = 0;
            while (birth <= cycleEnd)
            {
                Spawn(toWorld, scale, end - birth);
                emitted++;
                birth += interval;
            }
            _emitDebt = Math.Clamp(_emitDebt + rate * span - emitted, 0f, 1f);
        }
        FireBursts(cycleEnd, end, toWorld, scale);
        _time = end;
        if (end < Duration)
        {
            return;
        }
        if (!Looping)
        {
            _emitting = false;
            _time = Duration;
            return;
        }
        // Next cycle: re-arm the bursts and spend the rest of the step in it.
        float rest = end - Duration;
        _time = 0f;
        _nextBurst = 0;
        if (rest > 0f && Duration > 0f)
        {
            EmitOverTime(Math.Min(rest, Duration), toWorld, scale);
        }
    }

    private void FireBursts(float upTo, float end, Matrix4x4 toWorld, float scale)
    {
        while (_nextBurst < Bursts.Count)
        {
            // Bursts fire in list order; keep them sorted by time.
            ParticleBurst burst = Bursts[_nextBurst];
            if (burst.Time > upTo)
            {
                return;
            }
            for (int i = 0; i < burst.Count; i++)
            {
                Spawn(toWorld, scale, end - burst.Time);
            }
            _nextBurst++;
        }
    }

    private void Age(float dt)
    {
        if (_count == 0)
        {
            return;
        }
        Vector3 gravity = GravityIn() * dt;
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        ParticleMotion[] motion = _motion;
        int count = _count;
        int i = 0;
        while (i < count)
        {
            ref ParticleMotion p = ref motion[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle takes the dead one's place, all of it.
                p = motion[--count];
                _particles[i] = _particles[count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        _count = count;
    }

    // Gravity as an acceleration in simulation space (local particles are unscaled, so it is scaled
    // back), for the pose of the last LocalToWorld; the inverse pose is kept until the pose moves.
    private Vector3 GravityIn()
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
        {
            if (!_toLocalKnown || !KeepsWorkedOutPose)
            {
                _hasToLocal = Matrix4x4.Invert(_toWorld, out _toLocal);
                _toLocalKnown = true;
            }
            if (_hasToLocal)
            {
                gravity = Vector3.TransformNormal(gravity, _toLocal);
            }
        }
        return gravity;
    }

    // The particle as the host reads it: its motion copied in, its looks worked out.
    private void Refresh(ref Particle p, in ParticleMotion m, Matrix4x4 toWorld, bool local, float scale)
    {
        p.Position = m.Position;
        p.Velocity = m.Velocity;
        p.Age = m.Age;
        p.Lifetime = m.Lifetime;
        p.Rotation = m.Rotation;
        p.AngularVelocity = m.AngularVelocity;
        float t = p.NormalizedAge;
        float sizeFactor = SizeOverLifetime?.Evaluate(t) ?? 1f;
        p.Size = p.StartSize * sizeFactor * (local ? scale : 1f);
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
        p.WorldPosition = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
    }

    private void Spawn(Matrix4x4 toWorld, float scale, float age)
    {
        MakeRoom();
        if (_count >= _particles.Length)
        {
            return;
        }
        Rng rng = Random;
        Vector3 origin = ShapeRadius > 0f ? rng.InsideUnitSphere() * ShapeRadius : Vector3.Zero;
        Vector3 direction = ConeDirection(rng);
        float speed = StartSpeed.Draw(rng);
        float lifetime = Math.Max(1e-3f, StartLifetime.Draw(rng));
        if (age >= lifetime)
        {
            return;
        }
        ref ParticleMotion p = ref _motion[_count];
        ref Particle looks = ref _particles[_count];
        _count++;
        p.Age = Math.Max(0f, age);
        p.Lifetime = lifetime;
        p.Rotation = StartRotation.Draw(rng);
        p.AngularVelocity = AngularVelocity.Draw(rng);
        looks.StartColor = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, rng.NextFloat()) : StartColor;
        bool local = SimulationSpace == SimulationSpace.Local;
        if (local)
        {
            // Local particles are kept unscaled; the emitter's matrix scales them when drawn.
            p.Position = origin;
            p.Velocity = direction * speed;
            looks.StartSize = StartSize.Draw(rng);
        }
        else
        {
            p.Position = Vector3.Transform(origin, toWorld);
            p.Velocity = VectorMath.Normalized(Vector3.TransformNormal(direction, toWorld)) * speed * scale;
            looks.StartSize = StartSize.Draw(rng) * scale;
        }
        if (p.Age > 0f)
        {
            Vector3 gravity = GravityIn();
            p.Position += p.Velocity * p.Age + gravity * (0.5f * p.Age * p.Age);
            p.Velocity += gravity * p.Age;
        }
    }

    // Works out what the host draws for every live particle, for the pose of the last step.
    private void SettleLooks()
    {
        if (!_lookPending)
        {
            return;
        }
        _lookPending = false;
        bool local = SimulationSpace == SimulationSpace.Local;
        for (int i = 0; i < _count; i++)
        {
            Refresh(ref _particles[i], in _motion[i], _toWorld, local, _scale);
        }
    }

    private Vector3 ConeDirection(Rng rng)
    {
        ref readonly Cone cone = ref ConeFor(Direction, SpreadAngle);
        if (cone.Spread <= 0f)
        {
            return cone.Axis;
        }
        // Uniform over the spherical cap: cos θ uniform between cos(spread) and 1.
        float cosTheta = 1f - rng.NextFloat() * (1f - cone.CosSpread);
        float sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
        float phi = rng.NextFloat() * 2f * MathF.PI;
        return cone.Axis * cosTheta + (cone.U * MathF.Cos(phi) + cone.V * MathF.Sin(phi)) * sinTheta;
    }

    // The emission cone's axis and frame follow from the direction and the spread alone; they are
    // worked out again only when one of them changes (compared bit for bit, so any change counts).
    private ref readonly Cone ConeFor(Vector3 direction, float spreadAngle)
    {
        if (KeepsWorkedOutPose && _cone.Known && VectorMath.BitEquals(direction, _cone.Direction) && BitConverter.SingleToInt32Bits(spreadAngle) == BitConverter.SingleToInt32Bits(_cone.SpreadAngle))
        {
            return ref _cone;
        }
        Vector3 axis = VectorMath.Normalized(direction);
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }
        float spread = Math.Clamp(spreadAngle, 0f, 180f) * VectorMath.Deg2Rad;
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(helper, axis));
        _cone = new Cone(true, direction, spreadAngle, axis, spread, MathF.Cos(spread), u, Vector3.Cross(axis, u));
        return ref _cone;
    }

    private readonly record struct Cone(bool Known, Vector3 Direction, float SpreadAngle, Vector3 Axis, float Spread, float CosSpread, Vector3 U, Vector3 V);

    // The emitter's matrix is kept until its transform's version moves: reading the pose leaves the
    // transform clean, and any later change to it or to an ancestor grows the version.
    private Matrix4x4 LocalToWorld(out float scale)
    {
        Core.Transform t = Transform;
        if (!_poseKnown || t.Version != _poseVersion || !KeepsWorkedOutPose)
        {
            _scale = MeanScale();
            _toWorld = RenderInstance.Compose(t.Position, t.Rotation, t.LossyScale);
            _poseVersion = t.Version;
            _poseKnown = true;
            _toLocalKnown = false;
        }
        scale = _scale;
        return _toWorld;
    }

    private float MeanScale()
    {
        Vector3 s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }
}
