namespace Veltrane.Actors;

/// <summary>How a character walks to its target.</summary>
public enum LocomotionType
{
    /// <summary>Walk facing the way it goes, then turn to the target's facing.</summary>
    Default = 0,

    /// <summary>Slide toward the point while facing the target's facing; no final turn.</summary>
    Strafing = 1,

    /// <summary>Walked as <see cref="Default"/>.</summary>
    Endless = 2,
}
