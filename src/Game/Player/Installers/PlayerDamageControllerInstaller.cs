/*
 * Makes the player's health available for injection by registering one existing component instance
 * in the container, found below this object when none was assigned.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>Binds the player's health in the scene container so that characters can reach it.</summary>
public sealed class PlayerDamageControllerInstaller : InstallerComponent
{
    public PlayerDamageController? playerDamageController;

    public override void InstallBindings(DiContainer container)
    {
        // An assigned reference wins; otherwise the first match below this object is taken, even
        // on an inactive object.
        playerDamageController ??= GetComponentInChildren<PlayerDamageController>(includeInactive: true);
        if (playerDamageController == null)
        {
            Log.Warning($"[PlayerDamageControllerInstaller] \"{Name}\" has no player damage controller; it is not bound");
            return;
        }

        container.Bind<PlayerDamageController>().FromInstance(playerDamageController).AsSingle().NonLazy();
    }
}
