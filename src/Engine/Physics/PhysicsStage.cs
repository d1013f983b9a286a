namespace Zoo.Engine.Physics;

/// <summary>The stages of one physics step that <see cref="PhysicsWorld.Timings"/> measures.</summary>
public enum PhysicsStage
{
    /// <summary>New bodies, colliders and joints, moved transforms, forces and kinematic moves.</summary>
    Prepare,

    /// <summary>The solver's step (broad phase, narrow phase, substeps).</summary>
    Solve,

    /// <summary>Bodies write their transforms; joints break.</summary>
    WriteBack,

    /// <summary>Trigger and contact callbacks.</summary>
    Events,
}
