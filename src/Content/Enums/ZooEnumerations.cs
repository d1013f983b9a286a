using System.Runtime.CompilerServices;
using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>
/// Makes the zoo's enumeration lists loadable by name ("PickupTypes", "Enums/AreaZoneTypeEnum", ...): each list is
/// built from its kind table (<see cref="PickupKind"/>, <see cref="ParticleKind"/>, <see cref="ActorKind"/>,
/// <see cref="AreaZoneKind"/>, <see cref="CheckAgentKind"/>).
/// </summary>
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
        ScriptableEnumLists.RegisterLoader(PickupTypes.ListName, () => ScriptableEnumList.FromKinds<PickupKind>(PickupTypes.ListName));
        ScriptableEnumLists.RegisterLoader(ParticlesTypes.ListName, () => ScriptableEnumList.FromKinds<ParticleKind>(ParticlesTypes.ListName));
        ScriptableEnumLists.RegisterLoader(ActorTypes.ListName, () => ScriptableEnumList.FromKinds<ActorKind>(ActorTypes.ListName));
        ScriptableEnumLists.RegisterLoader(AreaZoneType.ListName, () => ScriptableEnumList.FromKinds<AreaZoneKind>(AreaZoneType.ListName));
        ScriptableEnumLists.RegisterLoader(CheckAgentType.ListName, () => ScriptableEnumList.FromKinds<CheckAgentKind>(CheckAgentType.ListName));
    }
}
