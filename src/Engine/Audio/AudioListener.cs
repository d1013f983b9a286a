namespace Zoo.Engine.Audio;

/// <summary>The ears of the scene: 3D sources are attenuated and panned by their position relative to the active listener.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(Host).Add(this);

    protected internal override void OnDisable() => AudioSystem.Of(Host).Remove(this);
}
