namespace Veltrane.Zoo.Actors;

/// <summary>The zoo's named zone boxes.</summary>
public enum ZoneName
{
    None = 0,
    MonkeyZone = 1,
    ElephantZone = 2,
    Toilet = 3,
    PlayerCage = 4,
}
