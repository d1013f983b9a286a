using Veltrane.Audio;
using Zoo.Engine.Audio;

namespace Zoo.Content.Sounds;

/// <summary>The creatures' synthesised sounds: a fly's and a bee's buzz, the hive's hum, a bug's squish.</summary>
public static class CreatureSounds
{
    private static readonly Lazy<AudioClip> FlyBuzzClip = new(() => Buzz("fly buzz", 190f, 23f, 1f, 0.25f));
    private static readonly Lazy<AudioClip> BeeBuzzClip = new(() => Buzz("bee buzz", 240f, 31f, 1f, 0.25f));
    private static readonly Lazy<AudioClip> HiveHumClip = new(() => Buzz("hive hum", 150f, 7f, 2f, 0.5f));
    private static readonly Lazy<AudioClip> SquishClip = new(() => ZooSounds.Noise("squish", 0.12f, 0.6f, 29));

    /// <summary>A fly's buzz, looped while it flies.</summary>
    public static Sound FlyBuzz() => new(FlyBuzzClip.Value) { _volume = 0.25f };

    /// <summary>A bee's buzz, a little higher than a fly's, looped.</summary>
    public static Sound BeeBuzz() => new(BeeBuzzClip.Value) { _volume = 0.3f };

    /// <summary>The hive's low hum, looped; its volume follows the shaking.</summary>
    public static Sound HiveHum() => new(HiveHumClip.Value) { _volume = 0.8f };

    /// <summary>A bug squashed: a short wet crack.</summary>
    public static Sound Squish() => new(SquishClip.Value) { _volume = 0.6f, _pitchRandom = 0.2f };

    // A sawtooth at the wing's pitch, its loudness wobbling; whole cycles, so it loops without a click.
    private static AudioClip Buzz(string name, float pitch, float wobble, float seconds, float volume)
    {
        const int rate = 44100;
        var frames = Math.Max(1, (int)(seconds * rate));
        var cycles = MathF.Round(pitch * seconds);
        var wobbles = MathF.Max(1f, MathF.Round(wobble * seconds));
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var saw = ((t * cycles) % 1f * 2f) - 1f;
            var loudness = 0.7f + (0.3f * MathF.Sin(2f * MathF.PI * wobbles * t));
            samples[i] = saw * loudness * volume;
        }

        var clip = new AudioClip(name, frames, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }
}
