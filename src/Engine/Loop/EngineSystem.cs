using Engine.SceneGraph;

namespace Engine.Loop;

/// <summary>
/// A platform service that takes part in the frame: physics, pointer routing, animation, audio.
/// Each method is one place in the frame; <see cref="FrameOrder"/> says where, and in which order the systems run.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Start of the frame, before any step: read input, route pointer events.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Inside a physics step, after every behaviour's step: advance the world, report contacts.</summary>
    public virtual void PhysicsStep(float dt) { }

    /// <summary>After the frame hooks and the due delayed calls.</summary>
    public virtual void AfterFrame() { }

    /// <summary>After the late hooks, before drawing: animators, audio, UI layout.</summary>
    public virtual void LateFrame() { }

    /// <summary>The old scene is about to be torn down.</summary>
    public virtual void SceneUnloading(Scene scene) { }

    /// <summary>A new scene has been built and woken.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    /// <summary>
    /// What this system carries from one frame into the next that a scene change keeps (held keys,
    /// a stick's lean); null when nothing. A re-run of recorded frames puts it back (<see cref="Return"/>),
    /// so that the frames meet the system as they did.
    /// </summary>
    internal virtual object? Mark() => null;

    /// <summary>Puts back what <see cref="Mark"/> gave.</summary>
    internal virtual void Return(object mark) { }
}
