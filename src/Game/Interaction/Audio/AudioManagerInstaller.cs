/*
 * Offers one scene-assigned audio manager to the container, so that classes with an injected
 * AudioManager, such as FadedAudioSource, share it; an empty reference logs an error and binds
 * nothing.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Audio;

/// <summary>Binds the scene's audio manager as a single instance.</summary>
public class AudioManagerInstaller : InstallerComponent
{
    public AudioManager? _audioManager;

    public override void InstallBindings(DiContainer container)
    {
        if (_audioManager == null)
        {
            Log.Error($"[AudioManagerInstaller] {Name}: no audio manager referenced; nothing bound.");
            return;
        }

        container.Bind<AudioManager>().FromInstance(_audioManager).AsSingle().NonLazy();
    }
}
