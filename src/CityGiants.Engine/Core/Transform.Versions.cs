using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityGiants.Engine.Core;

// The cached world pose, its version and who is told of changes. A stale ("dirty") transform's
// whole subtree is stale too, since a refresh always refreshes the parents first. A stale transform
// below a parent counts the parent's version growth since it went stale into its own, so a move of
// the parent need not reach its stale children at all: each of them reads one more version anyway.
// Which children a move must reach is kept by the parent (Transform.Children.cs).
public sealed partial class Transform
{
    private bool _dirty = true;

    // The listeners, newest first, chained through NextPoseListener; most transforms have none or one,
    // so the count spares the walk along the chain.
    private IPoseListener? _listeners;
    private int _listenerCount;

    // The stored part of Version; while stale below a parent, Version adds the parent's growth since _parentSeen.
    private int _version;
    private int _parentSeen;

    /// <summary>
    /// Grows each time the pose changes, seen from someone who reads the pose: renderers and colliders
    /// compare it with the value they had when they last read the world pose to skip unchanged objects.
    /// Several moves of a parent with no read of this pose in between may count as one.
    /// </summary>
    public int Version
    {
        // Read for every moved object every step: the common case is inlined, the climb is not.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _dirty && Parent is not null ? StaleVersion() : _version;
    }

    // Up the stale ancestors to the first fresh one (or the root), adding each one's growth since.
    private int StaleVersion()
    {
        int version = _version - _parentSeen;
        Transform t = Parent!;
        while (t._dirty && t.Parent is not null)
        {
            version += t._version - t._parentSeen;
            t = t.Parent;
        }
        return version + t._version;
    }

    /// <summary>
    /// Starts telling <paramref name="listener"/> of each move of this transform and each move above it
    /// that reaches it; the first change after a read of the pose always does.
    /// </summary>
    internal void AddPoseListener(IPoseListener listener)
    {
        listener.NextPoseListener = _listeners;
        _listeners = listener;
        _listenerCount++;
        Parent?.Watch(Parent.PlaceOf(this));
    }

    /// <summary>Stops telling <paramref name="listener"/>; nothing happens when it was not listening.</summary>
    internal void RemovePoseListener(IPoseListener listener)
    {
        if (_listeners == listener)
        {
            _listeners = listener.NextPoseListener;
            listener.NextPoseListener = null;
            _listenerCount--;
            return;
        }
        for (IPoseListener? l = _listeners; l is not null; l = l.NextPoseListener)
        {
            if (l.NextPoseListener == listener)
            {
                l.NextPoseListener = listener.NextPoseListener;
                listener.NextPoseListener = null;
                _listenerCount--;
                return;
            }
        }
    }

    internal void DetachFromParentForDestroy()
    {
        // At the root the parent's growth no longer counts: keep what it added so far.
        _version = Version;
        Parent?.RemoveChild(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        _version++;
        TellListeners();
        if (!_dirty)
        {
            GoStale(Parent is null ? _parentSeen : Parent.Version);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TellListeners()
    {
        IPoseListener? first = _listeners;
        if (first is null)
        {
            return;
        }
        first.PoseChanged();
        if (_listenerCount > 1)
        {
            TellOthers(first);
        }
    }

    private static void TellOthers(IPoseListener first)
    {
        for (IPoseListener? l = first.NextPoseListener; l is not null; l = l.NextPoseListener)
        {
            l.PoseChanged();
        }
    }

    // MarkDirty for a child reached from its parent, which just went stale at parentVersion.
    private void MarkStaleBelow(int parentVersion)
    {
        _version++;
        TellListeners();
        if (!_dirty)
        {
            GoStale(parentVersion);
        }
    }

    // Fresh until now, below a parent at parentVersion: stale from here on, and so is the subtree.
    private void GoStale(int parentVersion)
    {
        _dirty = true;
        _parentSeen = parentVersion;
        if (_walkChildren)
        {
            MarkChildren();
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
        Transform? parent = Parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            parent.Refresh();
            _version += parent._version - _parentSeen;
            // Fresh again: the parent's next move must reach this child.
            parent.Watch(parent.PlaceOf(this));
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _worldScale = parent._worldScale * _localScale;
            _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._worldScale, parent._worldRotation);
        }
        _dirty = false;
    }
}
