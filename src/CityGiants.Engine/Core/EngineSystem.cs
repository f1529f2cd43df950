namespace CityGiants.Engine.Core;

/// <summary>
/// A world-wide service stepped by the engine (physics, navigation, tweens, input, …). Made on
/// first use through <see cref="World.GetSystem{T}"/> and kept for the world's life; systems run
/// in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Position among systems within a phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Start of a frame, before any fixed step (input sampling).</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>Each fixed step, after every behaviour's fixed step (the physics step).</summary>
    protected internal virtual void FixedStep()
    {
    }

    /// <summary>Each frame, after the frame steps and routines (tweens, particles).</summary>
    protected internal virtual void FrameStep()
    {
    }

    /// <summary>Each frame, after the late steps (the camera takes the rig's pose).</summary>
    protected internal virtual void LateFrameStep()
    {
    }

    /// <summary>The active scene's objects were just destroyed.</summary>
    protected internal virtual void SceneUnloaded()
    {
    }

    /// <summary>The world is being torn down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
