using GeneralTools;

namespace Zoo.Content.Quests;

/// <summary>The area, agent and reward kinds that the zoo's quests name, taken from the zoo's enumeration lists.</summary>
public static class ZooQuestKinds
{
    /// <summary>The player's distance-check agent kind.</summary>
    public static readonly CheckAgentType Player = ScriptableEnum.Named<CheckAgentType>("Player");

    /// <summary>The balls floating in the elephant's pool.</summary>
    public static readonly CheckAgentType PoolBall = ScriptableEnum.Named<CheckAgentType>("PoolBall");

    /// <summary>The elephant's enclosure.</summary>
    public static readonly AreaZoneType ElephantArea = ScriptableEnum.Named<AreaZoneType>("ElephantZone");

    /// <summary>The spot at the cage's front bars on the side of the elephant's enclosure.</summary>
    public static readonly AreaZoneType Lookout = ScriptableEnum.Named<AreaZoneType>("ElephantLookout");

    /// <summary>The elephant's bathing pool.</summary>
    public static readonly AreaZoneType ElephantPool = ScriptableEnum.Named<AreaZoneType>("ElephantPool");

    /// <summary>Reward of the first quest.</summary>
    public static readonly PickupTypes RubberChicken = ScriptableEnum.Named<PickupTypes>("RubberChicken");

    /// <summary>Reward of the second quest: the water pistol.</summary>
    public static readonly PickupTypes WaterPistol = ScriptableEnum.Named<PickupTypes>("Pistol");
}
