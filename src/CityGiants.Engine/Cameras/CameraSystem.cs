using CityGiants.Engine.Core;

namespace CityGiants.Engine.Cameras;

/// <summary>
/// Keeps the world's cameras and virtual cameras. Every frame, after the late steps, each enabled
/// virtual camera moves toward its follow target and turns toward its look target, and the main
/// camera takes the pose and field of view of the live one (highest priority; of equals, the one
/// enabled last); then every rotation constraint copies its sources (panels facing the camera).
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<VirtualCamera> _rigs = [];
    private readonly List<RotationConstraint> _constraints = [];
    private int _enableSerial;

    public override int Order => 100;

    /// <summary>
    /// Whether the rotation constraints are applied each frame, because something draws what they
    /// turn (on unless turned off). A constraint only turns what is drawn (panels facing the
    /// camera) and works out its rotation afresh from its sources every frame, so a host that draws
    /// nothing (the headless runner) turns this off; turned on again, the next frame puts every
    /// constrained object where it would have been. Cameras and rigs move either way.
    /// </summary>
    public bool AppliesConstraints { get; set; } = true;

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera c = _cameras[i];
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The virtual camera the main camera follows; null when none is enabled.</summary>
    public VirtualCamera? LiveRig
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _rigs.Count; i++)
            {
                VirtualCamera rig = _rigs[i];
                if (best is null || rig.Priority > best.Priority || (rig.Priority == best.Priority && rig.EnableSerial > best.EnableSerial))
                {
                    best = rig;
                }
            }
            return best;
        }
    }

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(VirtualCamera rig)
    {
        rig.EnableSerial = ++_enableSerial;
        _rigs.Add(rig);
    }

    internal void Remove(VirtualCamera rig) => _rigs.Remove(rig);

    internal void Add(RotationConstraint constraint) => _constraints.Add(constraint);

    internal void Remove(RotationConstraint constraint) => _constraints.Remove(constraint);

    /// <summary>Moves every rig and puts the main camera on the live one; runs once per frame.</summary>
    protected internal override void LateFrameStep()
    {
        float delta = World.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _rigs.Count; i++)
        {
            _rigs[i].StepRig(delta);
        }
        Camera? main = Main;
        VirtualCamera? live = LiveRig;
        if (main is not null && live is not null)
        {
            main.Transform.SetPositionAndRotation(live.Transform.Position, live.Transform.Rotation);
            main.FieldOfView = live.FieldOfView;
        }
        if (!AppliesConstraints)
        {
            return;
        }
        for (int i = 0; i < _constraints.Count; i++)
        {
            _constraints[i].Apply();
        }
    }

    protected internal override void SceneUnloaded()
    {
        _cameras.RemoveAll(static c => c.IsDestroyed);
        _rigs.RemoveAll(static r => r.IsDestroyed);
        _constraints.RemoveAll(static c => c.IsDestroyed);
    }
}
