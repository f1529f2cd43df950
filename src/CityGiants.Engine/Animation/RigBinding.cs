using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Animation;

/// <summary>The body-part poses a player moves, found by name under its object, with their rest poses.</summary>
internal sealed class RigBinding
{
    private readonly Transform?[] _parts = new Transform?[RigPose.PartCount];
    private readonly Vector3[] _restPositions = new Vector3[RigPose.PartCount];
    private readonly Quaternion[] _restRotations = new Quaternion[RigPose.PartCount];
    private float _motionScale = 1f;

    public bool IsBound { get; private set; }

    /// <summary>The object the parts were found under.</summary>
    public Transform? Root { get; private set; }

    public float Height { get; private set; } = 2f;

    public int BoundParts { get; private set; }

    public void Bind(Transform owner, RigDefinition rig)
    {
        Restore();
        Root = rig.RootName is null ? owner : FindByName(owner, rig.RootName) ?? owner;
        Height = rig.Height;
        _motionScale = rig.MotionScale;
        BoundParts = 0;
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            Transform? t = FindByName(Root, rig.GetPartName((BodyPart)i));
            _parts[i] = t;
            if (t is not null)
            {
                _restPositions[i] = t.LocalPosition;
                _restRotations[i] = t.LocalRotation;
                BoundParts++;
            }
        }
        IsBound = true;
    }

    /// <summary>Puts every bound part back at rest and forgets the parts.</summary>
    public void Restore()
    {
        if (!IsBound)
        {
            return;
        }
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            if (_parts[i] is { IsDestroyed: false } t)
            {
                t.LocalPosition = _restPositions[i];
                t.LocalRotation = _restRotations[i];
            }
            _parts[i] = null;
        }
        IsBound = false;
    }

    public void Apply(RigPose pose)
    {
        for (int i = 0; i < RigPose.PartCount; i++)
        {
            Transform? t = _parts[i];
            if (t is null || t.IsDestroyed)
            {
                continue;
            }
            PartPose p = pose[(BodyPart)i];
            t.LocalPosition = _restPositions[i] + p.Offset * _motionScale;
            t.LocalRotation = _restRotations[i] * p.Rotation;
        }
    }

    private static bool HasOwnPlayer(GameObject go) =>
        go.GetComponent<Animator>() is not null || go.GetComponent<BakedAnimator>() is not null;

    /// <summary>A box around the figure for visibility tests.</summary>
    public Bounds CullBounds(Transform owner)
    {
        Transform root = Root ?? owner;
        Vector3 scale = root.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float h = Height * s;
        return new Bounds(root.Position + new Vector3(0f, h * 0.5f, 0f), new Vector3(h * 1.5f, h * 1.5f, h * 1.5f));
    }

    // Depth-first, preferring a match in an active part of the tree (forms that are switched off
    // keep their parts), and never inside a body that has a player of its own (a giant's baked
    // first form under the giant's state machine).
    private static Transform? FindByName(Transform root, string name)
    {
        Transform? inactive = null;
        Transform? found = Search(root, name, ref inactive);
        return found ?? inactive;
    }

    private static Transform? Search(Transform t, string name, ref Transform? inactive)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (HasOwnPlayer(child.GameObject))
            {
                continue;
            }
            if (child.Name == name)
            {
                if (child.GameObject.ActiveInHierarchy)
                {
                    return child;
                }
                inactive ??= child;
            }
            Transform? deeper = Search(child, name, ref inactive);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }
}
