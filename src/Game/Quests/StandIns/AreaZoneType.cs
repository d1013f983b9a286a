namespace Quests.StandIns;

/// <summary>Kind of a distance-check area.</summary>
public sealed class AreaZoneType : ScriptableEnum
{
    public AreaZoneType(int value, string name = "")
        : base(value, name)
    {
    }
}
