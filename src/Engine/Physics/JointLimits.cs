namespace Zoo.Engine.Physics;

/// <summary>Angle range of a <see cref="HingeJoint"/> in degrees, relative to the pose at creation.</summary>
public struct JointLimits
{
    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; set; }

    public float Max { get; set; }
}
