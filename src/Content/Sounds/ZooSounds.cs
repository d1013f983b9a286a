using Veltrane.Audio;
using Zoo.Engine.Audio;

namespace Zoo.Content.Sounds;

/// <summary>The interaction sounds, synthesised (no recorded files ship with the game).</summary>
public static class ZooSounds
{
    private static readonly Lazy<AudioClip> GrabClip = new(() => Sweep("grab", 520f, 780f, 0.08f, 0.35f));
    private static readonly Lazy<AudioClip> WhooshClip = new(() => Noise("whoosh", 0.18f, 0.25f, 1));
    private static readonly Lazy<AudioClip> ThudClip = new(() => Sweep("thud", 160f, 70f, 0.12f, 0.6f));
    private static readonly Lazy<AudioClip> PunchClip = new(() => Sweep("punch", 120f, 55f, 0.16f, 0.9f));
    private static readonly Lazy<AudioClip> PopClip = new(() => Sweep("pop", 900f, 400f, 0.05f, 0.3f));
    private static readonly Lazy<AudioClip> MunchClip = new(() => Noise("munch", 0.12f, 0.5f, 7));
    private static readonly Lazy<AudioClip> ScreechClip = new(() => Sweep("screech", 1400f, 2300f, 0.35f, 0.45f));
    private static readonly Lazy<AudioClip> ThrowupClip = new(() => Noise("throwup", 0.7f, 0.7f, 7));
    private static readonly Lazy<AudioClip> SqueakClip = new(() => Sweep("squeak", 1250f, 1750f, 0.45f, 0.8f));
    private static readonly Lazy<AudioClip> ClickClip = new(() => Sweep("click", 2600f, 1700f, 0.035f, 0.5f));
    private static readonly Lazy<AudioClip> FlameClip = new(() => Noise("flame", 1f, 0.25f, 13));
    private static readonly Lazy<AudioClip> ChimeClip = new(() => Sweep("chime", 660f, 990f, 0.3f, 0.4f));
    private static readonly Lazy<AudioClip> RaspClip = new(() => Noise("rasp", 0.8f, 0.6f, 17));
    private static readonly Lazy<AudioClip> BuzzClip = new(() => Sweep("buzz", 95f, 105f, 1f, 0.5f));
    private static readonly Lazy<AudioClip> HumClip = new(() => Sweep("hum", 180f, 182f, 1f, 0.35f));
    private static readonly Lazy<AudioClip> CutClip = new(() => Noise("cut", 0.6f, 0.3f, 19));
    private static readonly Lazy<AudioClip> InhaleClip = new(() => Noise("inhale", 0.5f, 0.35f, 11));

    public static Sound Grab() => new(GrabClip.Value) { _volume = 0.6f, _pitchRandom = 0.05f };

    public static Sound Attraction() => new(WhooshClip.Value) { _volume = 0.4f, _pitchRandom = 0.1f };

    public static Sound Impact() => new(ThudClip.Value) { _volume = 0.8f, _pitchRandom = 0.15f };

    /// <summary>A dull body thump, lower and longer than an item's impact.</summary>
    public static Sound Punch() => new(PunchClip.Value) { _volume = 1f, _pitchRandom = 0.1f };

    public static Sound Pop() => new(PopClip.Value) { _volume = 0.5f, _pitchRandom = 0.1f };

    /// <summary>A little monkey's bite: a short crunch.</summary>
    public static Sound Munch() => new(MunchClip.Value) { _volume = 0.7f, _pitchRandom = 0.15f };

    /// <summary>A little monkey's angry screech.</summary>
    public static Sound Screech() => new(ScreechClip.Value) { _volume = 0.6f, _pitchRandom = 0.1f };
    /// <summary>A wet gush, for a visitor throwing up.</summary>
    public static Sound Throwup() => new(ThrowupClip.Value) { _volume = 0.7f, _pitchRandom = 0.1f };

    /// <summary>The rubber chicken's squeak: a bright rising honk, about half a second.</summary>
    public static Sound Squeak() => new(SqueakClip.Value) { _volume = 0.8f };

    /// <summary>The rubber chicken breathing in as it swells again: soft air, looped while it lasts.</summary>
    public static Sound Inhale() => new(InhaleClip.Value) { _volume = 0.4f };

    /// <summary>A lighter's lid flipping open or shut: a short metal click.</summary>
    public static Sound Click() => new(ClickClip.Value) { _volume = 0.6f, _pitchRandom = 0.08f };

    /// <summary>A small flame's soft roar, looped while it burns.</summary>
    public static Sound Flame() => new(FlameClip.Value) { _volume = 0.3f };

    /// <summary>A saw's rasp, looped while it saws.</summary>
    public static Sound Rasp() => new(RaspClip.Value) { _volume = 1f };

    /// <summary>A shocker's electric buzz, looped while it is on.</summary>
    public static Sound Buzz() => new(BuzzClip.Value) { _volume = 0.6f };

    /// <summary>A hair clipper's motor hum, looped while it is on.</summary>
    public static Sound Hum() => new(HumClip.Value) { _volume = 0.4f };

    /// <summary>Hair coming off under a clipper, looped while it cuts.</summary>
    public static Sound Cut() => new(CutClip.Value) { _volume = 0.4f };

    /// <summary>The fortune ball's answer coming up: a gentle rising chime.</summary>
    public static Sound Chime() => new(ChimeClip.Value) { _volume = 0.5f };

    /// <summary>A sine tone gliding from one frequency to another with a short decay.</summary>
    internal static AudioClip Sweep(string name, float from, float to, float seconds, float volume)
    {
        const int rate = 44100;
        var frames = Math.Max(1, (int)(seconds * rate));
        var samples = new float[frames];
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var frequency = from + ((to - from) * t);
            phase += 2.0 * Math.PI * frequency / rate;
            samples[i] = (float)Math.Sin(phase) * volume * (1f - t) * (1f - t);
        }

        var clip = new AudioClip(name, frames, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>Soft noise with a swell and a fade, from a fixed seed so the clip is the same on every run.</summary>
    internal static AudioClip Noise(string name, float seconds, float volume, int seed)
    {
        const int rate = 44100;
        var frames = Math.Max(1, (int)(seconds * rate));
        var samples = new float[frames];
        var random = new Random(seed);
        var previous = 0f;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var white = (float)((random.NextDouble() * 2.0) - 1.0);
            previous += (white - previous) * 0.2f;
            samples[i] = previous * volume * MathF.Sin(MathF.PI * t);
        }

        var clip = new AudioClip(name, frames, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }
}
