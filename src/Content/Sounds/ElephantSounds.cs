using Veltrane.Audio;
using Zoo.Engine.Audio;

namespace Zoo.Content.Sounds;

/// <summary>The elephant's sounds, synthesised: the short trumpet blip its speech and trunk notes are pitched from, and its angry trumpet.</summary>
public static class ElephantSounds
{
    /// <summary>The blip's fundamental before pitching (the speech plays it an octave lower and up the chord).</summary>
    public const float TrumpetFrequency = 392f;

    private static readonly Lazy<AudioClip> TrumpetClip = new(() => Trumpet("elephant trumpet", TrumpetFrequency, 0.22f, 0.5f, 0f));
    private static readonly Lazy<AudioClip> RoarClip = new(() => Trumpet("elephant roar", 300f, 0.7f, 0.8f, -90f));

    /// <summary>The blip every letter of the elephant's speech plays.</summary>
    public static AudioClip Blip() => TrumpetClip.Value;

    /// <summary>The trumpet of a strike.</summary>
    public static Sound Roar() => new(RoarClip.Value) { _volume = 0.9f, _pitchRandom = 0.08f };

    /// <summary>A brassy tone (odd and even harmonics) with a quick swell, a little vibrato, a glide and a fade.</summary>
    private static AudioClip Trumpet(string name, float frequency, float seconds, float volume, float glide)
    {
        const int rate = 44100;
        var frames = Math.Max(1, (int)(seconds * rate));
        var samples = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var time = (float)i / rate;
            var f = frequency + glide * t + 6f * MathF.Sin(2f * MathF.PI * 5.5f * time);
            phase += 2.0 * Math.PI * f / rate;
            var p = (float)phase;
            var tone = MathF.Sin(p) + 0.6f * MathF.Sin(2f * p) + 0.45f * MathF.Sin(3f * p) + 0.25f * MathF.Sin(4f * p) + 0.12f * MathF.Sin(5f * p);
            var envelope = MathF.Min(1f, t * 12f) * (1f - t) * (1f - 0.4f * t);
            samples[i] = tone * 0.42f * volume * envelope;
        }

        var clip = new AudioClip(name, frames, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }
}
