namespace _Sources.Scripts.Records;

/// <summary>Tuning of the player's walking and jumping.</summary>
public sealed class PlayerLocomotionSettings
{
    /// <summary>Walking speed at full stick in m/s; also the base speed of the fall and climb states.</summary>
    public float MovementSpeed { get; set; } = 1f;

    /// <summary>Upward velocity change of a jump in m/s.</summary>
    public float JumpForce { get; set; } = 5f;
}
