using System.Runtime.CompilerServices;
using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Makes the zoo's authored enumeration lists loadable by name ("PickupTypes", "Enums/AreaZoneTypeEnum", ...).</summary>
public static class ZooEnumerations
{
    /// <summary>Registers the lists as soon as the content assembly is loaded, so any code that uses content finds them.</summary>
#pragma warning disable CA2255 // The content assembly is the application's own; registering its data on load is intended.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255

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
