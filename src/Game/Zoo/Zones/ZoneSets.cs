namespace Veltrane.Zoo.Actors;

/// <summary>The sets of zones the zoo's rules ask <see cref="Zones.CheckZone"/> about, each written once.</summary>
public static class ZoneSets
{
    private static readonly ZoneName[] CageZones = [ZoneName.ElephantZone, ZoneName.MonkeyZone];
    private static readonly ZoneName[] ElephantZones = [ZoneName.ElephantZone];
    private static readonly ZoneName[] MonkeyZones = [ZoneName.MonkeyZone];

    /// <summary>"In a cage": the elephant's enclosure or the monkeys' cage, where the player lives.</summary>
    public static ReadOnlySpan<ZoneName> Cages => CageZones;

    /// <summary>The elephant's enclosure.</summary>
    public static ReadOnlySpan<ZoneName> Elephant => ElephantZones;

    /// <summary>The monkeys' cage, the player's home.</summary>
    public static ReadOnlySpan<ZoneName> Monkey => MonkeyZones;
}
