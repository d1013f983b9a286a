using Veltrane.VR.Locomotion;
using Zoo.Engine.Injection;

namespace Zoo.Content.HandRig;

/// <summary>Binds the hand-driven player's body and height changer in the developer scene's container.</summary>
public sealed class HandRigInstaller : InstallerComponent
{
    public Locomotion locomotion = null!;

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<ILocomotion>().FromInstance(locomotion).AsSingle().NonLazy();
        if (locomotion.Rig.heightChanger != null)
        {
            container.Bind<HeightChanger>().FromInstance(locomotion.Rig.heightChanger).AsSingle().NonLazy();
        }
    }
}
