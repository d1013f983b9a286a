namespace Zoo.Engine.Physics;

/// <summary>A hinge motor: turns toward <see cref="TargetVelocity"/> (degrees per second) with at most <see cref="Force"/> (N m).</summary>
public struct JointMotor
{
    public JointMotor(float targetVelocity, float force)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = false;
    }

    public float TargetVelocity { get; set; }

    public float Force { get; set; }

    /// <summary>Kept for callers; the motor always brakes toward its target speed.</summary>
    public bool FreeSpin { get; set; }
}
