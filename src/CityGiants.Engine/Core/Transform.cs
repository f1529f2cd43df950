using System.Numerics;
using System.Runtime.CompilerServices;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose
/// computed on demand and cached until something above it moves.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _dirty = true;
    private IPoseListener? _listeners;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>
    /// Grows each time the pose changes, seen from someone who reads the pose: renderers and colliders
    /// compare it with the value they had when they last read the world pose to skip unchanged objects.
    /// Several moves of a parent with no read of this pose in between may count as one.
    /// </summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Rejects(value))
            {
                return;
            }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsUsableRotation(value))
            {
                Diagnostics.Log.Error($"[Transform] Invalid rotation {value} refused on {Name}.");
                return;
            }
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Rejects(value))
            {
                return;
            }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (Rejects(value))
            {
                return;
            }
            if (Parent is null)
            {
                _localPosition = value;
                MarkDirty();
                return;
            }
            LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(value);
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale as the product of the scales down the hierarchy (rotation skew ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorMath.Forward, Rotation);
        set => Rotation = VectorMath.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(VectorMath.Right, Rotation);

    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);

    /// <summary>
    /// Sets <see cref="Position"/> and then <see cref="Rotation"/>, with their refusals and the same
    /// stored pose; an object at the scene root counts both as one move: one <see cref="Version"/>
    /// step and one notice to its listeners and children, for objects moved every step.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null && VectorMath.IsFinite(position) && IsUsableRotation(rotation))
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * VectorMath.Euler(eulerDegrees);

    /// <summary>Rotates by Euler angles in degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = VectorMath.Euler(eulerDegrees) * Rotation;

    /// <summary>Turns the forward axis toward a world point; a point at the object's position changes nothing.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        Vector3 direction = worldPoint - Position;
        if (VectorMath.Normalized(direction) != Vector3.Zero)
        {
            Rotation = VectorMath.LookRotation(direction);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 local = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _worldScale.X), SafeDivide(local.Y, _worldScale.Y), SafeDivide(local.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Attaches to a new parent (null for the scene root). With <paramref name="worldPositionStays"/>
    /// the world pose is kept; otherwise the local pose is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
            }
        }
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = position;
                _localRotation = rotation;
                _localScale = scale;
            }
            else
            {
                Vector3 parentScale = parent.LossyScale;
                _localPosition = parent.InverseTransformPoint(position);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            }
        }
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Child by name, one level down.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Starts telling <paramref name="listener"/> of every change of <see cref="Version"/>.</summary>
    internal void AddPoseListener(IPoseListener listener)
    {
        listener.NextPoseListener = _listeners;
        _listeners = listener;
    }

    /// <summary>Stops telling <paramref name="listener"/>; nothing happens when it was not listening.</summary>
    internal void RemovePoseListener(IPoseListener listener)
    {
        if (_listeners == listener)
        {
            _listeners = listener.NextPoseListener;
            listener.NextPoseListener = null;
            return;
        }
        for (IPoseListener? l = _listeners; l is not null; l = l.NextPoseListener)
        {
            if (l.NextPoseListener == listener)
            {
                l.NextPoseListener = listener.NextPoseListener;
                listener.NextPoseListener = null;
                return;
            }
        }
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // A dirty transform's whole subtree is dirty too (a refresh always refreshes the parents first),
    // so the walk stops there: nobody has seen those poses since they went stale, and each of them
    // gets a new Version the next time its pose is read and something above it moves again.
    private void MarkDirty()
    {
        Version++;
        for (IPoseListener? l = _listeners; l is not null; l = l.NextPoseListener)
        {
            l.PoseChanged();
        }
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            Transform child = _children[i];
            if (child._dirty && child._listeners is null)
            {
                // Stale already and told to nobody: only its Version moves (the call would stop there).
                child.Version++;
                continue;
            }
            child.MarkDirty();
        }
    }

    // Most reads find the pose fresh: the check is inlined at every read, the work is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty)
        {
            RefreshPose();
        }
    }

    private void RefreshPose()
    {
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.Refresh();
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            _worldScale = Parent._worldScale * _localScale;
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
        }
        _dirty = false;
    }

    /// <summary>True for a rotation the transform accepts: finite and not near zero length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsUsableRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() >= 1e-12f;

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    // A NaN in a pose would spread through physics and drawing; refuse it and say where it came from.
    private bool Rejects(Vector3 v)
    {
        if (VectorMath.IsFinite(v))
        {
            return false;
        }
        Diagnostics.Log.Error($"[Transform] Non-finite vector {v} refused on {Name}.");
        return true;
    }
}
