namespace GeneralTools;

/// <summary>The character kinds; 0 stands for no kind. A value converts to <see cref="ActorTypes"/> where a field holds one.</summary>
/// <remarks>
/// The "ActorTypes" list is built from this table, so a kind's name is its entry's name. Append a new kind at the end
/// with the next free value; never renumber or reuse a value: saved unlocks and authored sets store the values.
/// </remarks>
public enum ActorKind
{
    None = 0,
    Visitor = 1,
    VisitorChild = 2,
    Police = 3,
    Swat = 4,
    Elephant = 5,
    LittleMonkey = 6,
}
