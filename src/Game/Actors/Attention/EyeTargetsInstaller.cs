/*
 * Hands the scene's assigned look-at registry to the container as a ready instance, or logs an
 * error and binds nothing when the field was left empty.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Binds the scene's one look-at registry as a single instance.</summary>
public class EyeTargetsInstaller : InstallerComponent
{
    public EyeTargets? _eyeTargets;

    public override void InstallBindings(DiContainer container)
    {
        if (_eyeTargets is null)
        {
            Log.Error($"[EyeTargetsInstaller] The installer on {Name} has no registry assigned; nothing is bound.");
            return;
        }

        container.BindInstance(_eyeTargets).NonLazy();
    }
}
