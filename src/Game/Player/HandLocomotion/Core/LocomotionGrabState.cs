namespace Veltrane.VR.Locomotion;

/// <summary>A hand's grab phase.</summary>
public enum LocomotionGrabState
{
    None = 0,

    /// <summary>The step a grab starts.</summary>
    Grab = 1,
    Hold = 2,
    Ungrab = 3,
}
