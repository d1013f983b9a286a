namespace Zoo.Engine.Audio;

/// <summary>A bus of a mixer: its volume in decibels and mute apply to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>"Master/Sfx" style path.</summary>
    public string Path => Parent == null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>Volume in decibels (clamped to -80..20; -80 is silence).</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsFinite(value) ? Math.Clamp(value, AudioMixer.SilenceDb, 20f) : _volumeDb;
    }

    public bool Mute { get; set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent)
            {
                if (g.Mute)
                {
                    return 0f;
                }

                gain *= AudioMixer.DbToLinear(g.VolumeDb);
            }

            return gain;
        }
    }

    public override string ToString() => Path;
}
