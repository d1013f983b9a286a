/// <summary>Where a simulated projectile is: at rest on its launcher, flying, stuck where it hit, or returning.</summary>
public enum TrajectorySimulatedBulletState
{
    None = 0,
    Fly = 1,
    Hit = 2,
    Return = 3,
}
