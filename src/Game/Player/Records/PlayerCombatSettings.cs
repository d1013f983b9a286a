namespace _Sources.Scripts.Records;

/// <summary>Tuning of the player's throws and hits.</summary>
public sealed class PlayerCombatSettings
{
    /// <summary>Melee impulse factor handed to a hit receiver.</summary>
    public int HitForce { get; set; } = 100;

    /// <summary>Factor on the body's velocity for the airborne attack.</summary>
    public int JumpHitForce { get; set; } = 10;

    /// <summary>Throw impulse and spin impulse.</summary>
    public int ThrowForce { get; set; } = 10;
}
