namespace Zoo.Content.Rigs;

public enum RigKind
{
    /// <summary>The player's small primate.</summary>
    Player,

    /// <summary>Visitors, police and SWAT.</summary>
    Human,

    Elephant,

    LittleMonkey,
}
