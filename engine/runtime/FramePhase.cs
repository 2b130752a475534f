namespace Engine;

/// <summary>The points of a frame where engine subsystems (physics, tweens, camera brain, drawing) take their turn.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before anything else: pointer events of the UI.</summary>
    Input,
    /// <summary>Inside each fixed step, after the physics-step moments: the physics world steps and reports contacts.</summary>
    PhysicsStep,
    /// <summary>After the every-frame moments, routines and delayed calls: tweens advance.</summary>
    Frame,
    /// <summary>After the after-every-frame moments: the camera brain places the camera.</summary>
    Late,
    /// <summary>Drawing: the 3D view, then the UI.</summary>
    Render,
    /// <summary>After end-of-frame routines, before destroyed objects are removed.</summary>
    EndOfFrame,
}

/// <summary>A subsystem that takes a turn at one or more points of the frame.</summary>
public interface IFrameSystem
{
    void Run(FramePhase phase);
}
