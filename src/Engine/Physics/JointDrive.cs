namespace Zoo.Engine.Physics;

/// <summary>A spring-damper drive: torque = spring × angle error − damper × angular speed error, at most <see cref="MaximumForce"/>.</summary>
public struct JointDrive
{
    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    /// <summary>N m per radian.</summary>
    public float PositionSpring { get; set; }

    /// <summary>N m s per radian.</summary>
    public float PositionDamper { get; set; }

    /// <summary>Largest torque the drive may apply (N m).</summary>
    public float MaximumForce { get; set; }

    public readonly bool IsActive => PositionSpring > 0f || PositionDamper > 0f;
}
