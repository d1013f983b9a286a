namespace Veltrane.Actors;

/// <summary>
/// The spawn-time looks of a pooled character, in the order the zoo's spawner runs them: build, earrings, hair,
/// skin tint, body meshes, old face, iris colour, then the carried items; and what its despawn undoes.
/// </summary>
public static class ActorAppearance
{
    public static void Setup(ActorInstaller installer)
    {
        installer.GetModule<SkinShapeModule>()?.SetupFat();
        installer.GetModule<SkinEarringsModule>()?.SetupEarrings();
        installer.GetModule<HairModule>()?.SetupHair();
        installer.GetModule<SkinColorModule>()?.SetupColor();
        installer.GetModule<SkinMeshModule>()?.SetupSkin();
        installer.GetModule<SkinOldmanModule>()?.SetupSkin();
        installer.GetModule<EyesColorModule>()?.SetupEyes();
        installer.GetModule<SocketModule>()?.SetupSockets();
    }

    public static void Reset(ActorInstaller installer)
    {
        installer.GetModule<SkinOldmanModule>()?.ResetSkin();
        installer.GetModule<BruisesModule>()?.ResetBruises();
        installer.GetModule<SocketModule>()?.ReleaseSockets();
        installer.GetModule<ActorPaintableContainerModule>()?.ResetPaintables();
    }
}
