namespace Quests.StandIns;

/// <summary>Kind of a distance-check agent; value 0 is the player.</summary>
public sealed class CheckAgentType : ScriptableEnum
{
    public CheckAgentType(int value, string name = "")
        : base(value, name)
    {
    }
}
