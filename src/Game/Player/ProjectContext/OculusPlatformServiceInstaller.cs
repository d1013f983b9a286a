using Zoo.Engine.Injection;

/// <summary>Installer of the VR platform service; binds nothing.</summary>
public sealed class OculusPlatformServiceInstaller : InstallerComponent
{
    public override void InstallBindings(DiContainer container)
    {
    }
}
