using Quests.StandIns;

namespace Zoo.Content.Quests;

/// <summary>The area, agent and reward kinds that the zoo's quests name.</summary>
public static class ZooQuestKinds
{
    /// <summary>The player's distance-check agent kind.</summary>
    public static readonly CheckAgentType Player = new(0, "Player");

    /// <summary>The balls floating in the elephant's pool.</summary>
    public static readonly CheckAgentType PoolBall = new(1, "PoolBall");

    /// <summary>The elephant's enclosure, in front of its trunk.</summary>
    public static readonly AreaZoneType ElephantArea = new(1, "ElephantArea");

    /// <summary>The elephant's bathing pool.</summary>
    public static readonly AreaZoneType ElephantPool = new(2, "ElephantPool");

    /// <summary>Reward of the first quest.</summary>
    public static readonly PickupTypes RubberChicken = new(1, "RubberChicken");

    /// <summary>Reward of the second quest.</summary>
    public static readonly PickupTypes WaterPistol = new(2, "WaterPistol");
}
