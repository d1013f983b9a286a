using _Sources.Scripts.Player;
using _Sources.Scripts.Interaction;
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Interaction;

/// <summary>
/// Binds the interaction pieces of the player (the grabber, the hand colliders and the attack controller) next to
/// the player's own bindings, and the player's attack service.
/// </summary>
public sealed class PlayerInteractionInstaller : InstallerComponent
{
    public BaseHandsGrabber? _handsGrabber;
    public HandsColliders? _handsColliders;
    public PlayerAttackController? playerAttackController;

    public override void InstallBindings(DiContainer container)
    {
        _handsGrabber ??= GetComponentInChildren<BaseHandsGrabber>(includeInactive: true);
        _handsColliders ??= GetComponentInChildren<HandsColliders>(includeInactive: true);
        playerAttackController ??= GetComponentInChildren<PlayerAttackController>(includeInactive: true);
        if (_handsGrabber == null)
        {
            Log.Warning($"[PlayerInteractionInstaller] \"{Name}\" has no grabber; nothing is bound");
            return;
        }

        // The player's grabber is also the one quests listen to.
        container.BindInstanceAs(_handsGrabber, typeof(IHandsGrabber), typeof(IQuestGrabber)).NonLazy();
        container.BindInterfacesAndSelfTo<PlayerAttackService>().AsSingle().NonLazy();
        if (_handsColliders != null)
        {
            container.Bind<HandsColliders>().FromInstance(_handsColliders).AsSingle().NonLazy();
        }

        if (playerAttackController != null)
        {
            container.Bind<PlayerAttackController>().FromInstance(playerAttackController).AsSingle().NonLazy();
        }
    }
}
