namespace _Sources.Scripts.Records;

/// <summary>Tuning of the climb states.</summary>
public sealed class ClimbSettings
{
    /// <summary>Stored on the body controller by every climb jump.</summary>
    public float ClimbToFreeDuration { get; set; } = 0.2f;

    /// <summary>Share of the facing direction in a climb jump with the stick pushed.</summary>
    public float ClimbMoveBackForce { get; set; } = 0.3f;

    /// <summary>Scale of a climb jump with the stick pushed.</summary>
    public float ForwardStuckJumpForce { get; set; } = 1f;

    /// <summary>Velocity change of a climb jump with the stick at rest.</summary>
    public float ClimbIdleBackForce { get; set; } = 2f;

    /// <summary>Per second: how fast the hands move toward their holds.</summary>
    public float HandReachSpeed { get; set; } = 3f;
}
