using _Sources.Scripts.Interaction;
using Zoo.Engine.Injection;

namespace Zoo.Content.Interaction;

/// <summary>
/// Binds the two plain interaction services the container creates: the prompt forwarder (on first use) and the
/// player attack service (started and disposed by the container).
/// </summary>
public sealed class InteractionInstaller : InstallerComponent
{
    public override void InstallBindings(DiContainer container)
    {
        container.Bind<InteractionEventForwarder>().AsSingle().Lazy();
        container.BindInterfacesAndSelfTo<PlayerAttackService>().AsSingle().NonLazy();
    }
}
