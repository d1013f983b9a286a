namespace Zoo.Engine;

/// <summary>Points of the frame where engine services (physics, tweens, animation, drawing) plug in.</summary>
public enum FramePhase
{
    /// <summary>After the per-physics-step components: the physics world simulates and reports contacts here.</summary>
    PhysicsSimulate,

    /// <summary>After the simulation and the routines waiting for the physics step (animators in physics mode).</summary>
    AfterPhysicsStep,

    /// <summary>After the per-frame components and routines.</summary>
    Tweens,

    /// <summary>Animator evaluation: state machines, root motion, IK passes, animation events.</summary>
    Animate,

    /// <summary>After the after-all-frame-updates components.</summary>
    BeforeRender,

    /// <summary>Drawing.</summary>
    Render,

    /// <summary>After drawing and the end-of-frame routines, before destruction completes.</summary>
    EndOfFrame,
}
