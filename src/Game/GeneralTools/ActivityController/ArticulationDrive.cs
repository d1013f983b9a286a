namespace GeneralTools;

/// <summary>The drive settings of one axis of an articulated joint.</summary>
public record struct ArticulationDrive(
    float Stiffness,
    float Damping,
    float ForceLimit,
    float Target,
    float TargetVelocity,
    float LowerLimit,
    float UpperLimit);
