namespace Zoo.Engine.Physics;

/// <summary>How a force or torque added to a <see cref="Rigidbody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next physics step: the velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>A continuous acceleration over the next physics step, whatever the mass: acceleration × step.</summary>
    Acceleration,

    /// <summary>An instant impulse in kg m/s: the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant velocity change, whatever the mass.</summary>
    VelocityChange,
}
