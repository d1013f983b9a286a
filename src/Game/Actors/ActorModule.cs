using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>One part of a character (animation, states, gaze ...). Modules reach one another through their installer.</summary>
public abstract class ActorModule : Component
{
    private bool _initialized;

    /// <summary>The character's installer, set when the installer first lists its modules.</summary>
    public ActorInstaller? Installer { get; internal set; }

    public bool IsInitialized => _initialized;

    /// <summary>Runs once, the first time the character is active, in module order.</summary>
    internal void InitializeOnce()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        OnInitialize();
    }

    protected virtual void OnInitialize()
    {
    }
}
