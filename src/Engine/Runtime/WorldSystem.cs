// WorldSystem: an engine service that takes part in the frame (physics, tweens, animators, drawing).
// Each world holds one instance of each system type: the engine's are made with the world, and the frame
// schedule (FrameSchedule) says which stage method of which system runs when.
namespace Engine;

public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>FrameStage.Input: after the input snapshot.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>FrameStage.PhysicsStep, once per fixed step, after the behaviours' OnPhysicsStep.</summary>
    protected internal virtual void OnPhysicsStep(float step) { }

    /// <summary>FrameStage.Poses: after the frame's physics steps, before any OnUpdate (drawn poses between steps).</summary>
    protected internal virtual void OnAfterPhysics() { }

    /// <summary>FrameStage.Tweens.</summary>
    protected internal virtual void OnTweens() { }

    /// <summary>FrameStage.Animation: animators and their IK pass.</summary>
    protected internal virtual void OnAnimate() { }

    /// <summary>FrameStage.LateUpdate, after the behaviours' OnLateUpdate (cameras take their pose there).</summary>
    protected internal virtual void OnAfterLateUpdate() { }

    /// <summary>Before a scene is replaced; its objects are still alive.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene) { }

    /// <summary>After a scene's builder ran, before its objects are activated.</summary>
    protected internal virtual void OnSceneBuilt(Scene scene) { }
}
