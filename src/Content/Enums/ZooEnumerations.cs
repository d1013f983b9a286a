using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Makes the zoo's authored enumeration lists loadable by name ("PickupTypes", "Enums/AreaZoneTypeEnum", ...).</summary>
public static class ZooEnumerations
{
    /// <summary>Registers the loaders of the five lists; safe to call more than once.</summary>
    public static void Register()
    {
        ScriptableEnumLists.RegisterLoader(PickupTypes.ListName, PickupTypesList.Build);
        ScriptableEnumLists.RegisterLoader(ParticlesTypes.ListName, ParticlesTypesList.Build);
        ScriptableEnumLists.RegisterLoader(ActorTypes.ListName, ActorTypesList.Build);
        ScriptableEnumLists.RegisterLoader(AreaZoneType.ListName, AreaZoneTypeList.Build);
        ScriptableEnumLists.RegisterLoader(CheckAgentType.ListName, CheckAgentTypeList.Build);
    }
}
