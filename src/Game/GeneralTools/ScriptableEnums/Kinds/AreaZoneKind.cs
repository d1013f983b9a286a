namespace GeneralTools;

/// <summary>The zone kinds of distance-check areas; 0 stands for no zone (areas watched by reference). A value converts to <see cref="AreaZoneType"/> where a field holds one.</summary>
/// <remarks>
/// The "Enums/AreaZoneTypeEnum" list is built from this table, so a kind's name is its entry's name. Append a new kind at the end
/// with the next free value; never renumber or reuse a value: saved unlocks and authored sets store the values.
/// </remarks>
public enum AreaZoneKind
{
    None = 0,
    PlayerCage = 1,
    MonkeyZone = 2,
    ElephantZone = 3,
    Toilet = 4,
    VisitorPath = 5,
    Shelves = 6,
    FoodMachine = 7,
    ElephantPool = 8,
    ElephantLookout = 9,
}
