namespace Zoo.Engine.Physics;

/// <summary>A hinge spring toward <see cref="TargetPosition"/> (degrees from the pose at creation).</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    /// <summary>N m per radian.</summary>
    public float Spring { get; set; }

    /// <summary>N m s per radian.</summary>
    public float Damper { get; set; }

    public float TargetPosition { get; set; }
}
