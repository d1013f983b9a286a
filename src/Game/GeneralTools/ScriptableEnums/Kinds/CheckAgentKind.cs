namespace GeneralTools;

/// <summary>The kinds of distance-check agents; 0 is the player. A value converts to <see cref="CheckAgentType"/> where a field holds one.</summary>
/// <remarks>
/// The "Enums/CheckAgentTypeEnum" list is built from this table, so a kind's name is its entry's name. Append a new kind at the end
/// with the next free value; never renumber or reuse a value: saved unlocks and authored sets store the values.
/// </remarks>
public enum CheckAgentKind
{
    Player = 0,
    Prop = 1,
    Pickup = 2,
    Visitor = 3,
    Police = 4,
    Elephant = 5,
    LittleMonkey = 6,
    Insect = 7,
    PoolBall = 8,
}
