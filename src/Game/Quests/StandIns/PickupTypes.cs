namespace Quests.StandIns;

/// <summary>Kind of a pickup item; value 0 stands for no item.</summary>
public sealed class PickupTypes : ScriptableEnum
{
    public PickupTypes(int value, string name = "")
        : base(value, name)
    {
    }
}
