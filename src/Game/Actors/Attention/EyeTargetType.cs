/// <summary>The kinds of things characters look at; a set of kinds is a bit set indexed by the value.</summary>
public enum EyeTargetType
{
    Player = 0,
    Actors = 1,
    Pickup = 2,
    Elephant = 3,
    Bugs = 4,
    LittleMonkey = 5,
}
