namespace Quests.StandIns;

/// <summary>Kind of a character.</summary>
public sealed class ActorTypes : ScriptableEnum
{
    public ActorTypes(int value, string name = "")
        : base(value, name)
    {
    }
}
