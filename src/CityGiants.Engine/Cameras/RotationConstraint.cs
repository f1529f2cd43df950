using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Cameras;

/// <summary>
/// Makes its object take the world orientation of its sources (their weighted blend, turned by
/// <see cref="RotationOffset"/>), whatever its parent does — a label panel over a giant copying the
/// camera rig so it always faces the viewer. Applied every frame right after the cameras have
/// taken their pose. <see cref="Weight"/> below 1 blends toward <see cref="RotationAtRest"/>.
/// </summary>
public sealed class RotationConstraint : Behaviour
{
    private readonly List<ConstraintSource> _sources = [];
    private float _weight = 1f;

    // The offset turned into a rotation, kept while the offset stays the same.
    private bool _offsetKnown;
    private Vector3 _offsetSeen;
    private Quaternion _offsetRotation;

    // What the last application set from what: setting the same rotation under the same parent
    // rotation gives the same local rotation again, so while nothing of it moved the set is skipped
    // (and the panel's children are not marked stale for nothing).
    private bool _appliedKnown;
    private Transform? _appliedParent;
    private Quaternion _appliedParentRotation;
    private Quaternion _appliedTarget;
    private Quaternion _appliedLocal;

    /// <summary>While false the object keeps whatever orientation it has.</summary>
    public bool ConstraintActive { get; set; } = true;

    /// <summary>How much of the constrained orientation is used, 0..1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _weight;
    }

    /// <summary>Euler angles in degrees applied after the sources' orientation.</summary>
    public Vector3 RotationOffset { get; set; }

    /// <summary>Local Euler angles in degrees the object has where the constraint has no weight.</summary>
    public Vector3 RotationAtRest { get; set; }

    public int SourceCount => _sources.Count;

    /// <summary>Adds a source; returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        _sources.Add(source);
        return _sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => _sources[index];

    public void SetSource(int index, ConstraintSource source) => _sources[index] = source;

    public void RemoveSource(int index) => _sources.RemoveAt(index);

    public void ClearSources() => _sources.Clear();

    internal void Apply()
    {
        if (!ConstraintActive || _weight <= 0f || !TryBlendSources(out Quaternion blended))
        {
            return;
        }
        Quaternion target = blended * OffsetRotation();
        if (_weight < 1f)
        {
            Quaternion rest = VectorMath.Euler(RotationAtRest);
            if (Transform.Parent is { } parent)
            {
                rest = parent.Rotation * rest;
            }
            target = VectorMath.Slerp(rest, target, _weight);
        }
        Transform t = Transform;
        Transform? above = t.Parent;
        Quaternion parentRotation = above?.Rotation ?? Quaternion.Identity;
        if (_appliedKnown && above == _appliedParent && VectorMath.BitEquals(parentRotation, _appliedParentRotation)
            && VectorMath.BitEquals(target, _appliedTarget) && VectorMath.BitEquals(t.LocalRotation, _appliedLocal))
        {
            return;
        }
        t.Rotation = target;
        // A rotation the transform refuses (and logs) is tried, and logged, again next frame.
        _appliedKnown = Transform.IsUsableRotation(target);
        _appliedParent = above;
        _appliedParentRotation = parentRotation;
        _appliedTarget = target;
        _appliedLocal = t.LocalRotation;
    }

    private Quaternion OffsetRotation()
    {
        Vector3 offset = RotationOffset;
        // Compared bit for bit, so a -0 or a NaN offset is worked out afresh like any new one.
        if (!_offsetKnown || !VectorMath.BitEquals(offset, _offsetSeen))
        {
            _offsetRotation = VectorMath.Euler(offset);
            _offsetSeen = offset;
            _offsetKnown = true;
        }
        return _offsetRotation;
    }

    // Weighted blend of the live sources' world rotations (normalised sum, hemisphere-aligned).
    private bool TryBlendSources(out Quaternion blended)
    {
        blended = Quaternion.Identity;
        Quaternion sum = default;
        Quaternion first = default;
        bool any = false;
        for (int i = 0; i < _sources.Count; i++)
        {
            ConstraintSource s = _sources[i];
            if (s.SourceTransform is not { IsDestroyed: false } source || !(s.Weight > 0f))
            {
                continue;
            }
            Quaternion q = source.Rotation;
            if (!any)
            {
                first = q;
                any = true;
            }
            else if (Quaternion.Dot(first, q) < 0f)
            {
                q = -q;
            }
            sum += q * s.Weight;
        }
        if (!any || sum.LengthSquared() < 1e-12f)
        {
            return false;
        }
        blended = Quaternion.Normalize(sum);
        return true;
    }

    private protected override void OnEngineEnable() => GameObject.World.GetSystem<CameraSystem>().Add(this);

    private protected override void OnEngineDisable() => GameObject.World.GetSystem<CameraSystem>().Remove(this);
}
