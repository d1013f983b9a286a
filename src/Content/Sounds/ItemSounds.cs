using Veltrane.Audio;
using Zoo.Engine.Audio;

namespace Zoo.Content.Sounds;

/// <summary>The items' sounds, synthesised like the others.</summary>
public static class ItemSounds
{
    private static readonly Lazy<AudioClip> ShotClip = new(() => ZooSounds.Noise("shot", 0.12f, 0.9f, 11));
    private static readonly Lazy<AudioClip> NailClip = new(() => ZooSounds.Sweep("nail", 1800f, 600f, 0.06f, 0.5f));
    private static readonly Lazy<AudioClip> HealClip = new(() => ZooSounds.Sweep("heal", 600f, 1200f, 0.15f, 0.3f));
    private static readonly Lazy<AudioClip> CooClip = new(() => ZooSounds.Sweep("coo", 420f, 300f, 0.25f, 0.4f));
    private static readonly Lazy<AudioClip> SplatClip = new(() => ZooSounds.Noise("splat", 0.1f, 0.6f, 13));
    private static readonly Lazy<AudioClip> ClickClip = new(() => ZooSounds.Sweep("click", 2400f, 1800f, 0.03f, 0.4f));
    private static readonly Lazy<AudioClip> BuzzClip = new(() => ZooSounds.Sweep("error", 180f, 160f, 0.25f, 0.5f));
    private static readonly Lazy<AudioClip> DingClip = new(() => ZooSounds.Sweep("ok", 880f, 990f, 0.2f, 0.4f));
    private static readonly Lazy<AudioClip> WaterClip = new(() => ZooSounds.Noise("water", 1.5f, 0.35f, 17));
    private static readonly Lazy<AudioClip> BoomClip = new(() => ZooSounds.Noise("boom", 0.9f, 1f, 19));
    private static readonly Lazy<AudioClip> ClangClip = new(() => ZooSounds.Sweep("clang", 1300f, 1100f, 0.3f, 0.5f));
    private static readonly Lazy<AudioClip> CrackClip = new(() => ZooSounds.Noise("crack", 0.08f, 0.8f, 23));
    private static readonly Lazy<AudioClip> ShutterClip = new(() => ZooSounds.Noise("shutter", 0.05f, 0.6f, 29));
    private static readonly Lazy<AudioClip> FlameClip = new(() => ZooSounds.Noise("flame", 1.2f, 0.5f, 31));
    private static readonly Lazy<AudioClip> SprayClip = new(() => ZooSounds.Noise("spray", 0.8f, 0.3f, 37));
    private static readonly Lazy<AudioClip> BoingClip = new(() => ZooSounds.Sweep("boing", 300f, 700f, 0.18f, 0.5f));

    public static Sound Shot() => new(ShotClip.Value) { _volume = 0.9f, _pitchRandom = 0.08f };

    public static Sound NailShot() => new(NailClip.Value) { _volume = 0.7f, _pitchRandom = 0.08f };

    public static Sound Heal() => new(HealClip.Value) { _volume = 0.5f, _pitchRandom = 0.1f };

    public static Sound Coo() => new(CooClip.Value) { _volume = 0.6f, _pitchRandom = 0.15f };

    public static Sound Splat() => new(SplatClip.Value) { _volume = 0.6f, _pitchRandom = 0.15f };

    public static Sound Click() => new(ClickClip.Value) { _volume = 0.5f, _pitchRandom = 0.05f };

    public static Sound Error() => new(BuzzClip.Value) { _volume = 0.5f };

    public static Sound Ok() => new(DingClip.Value) { _volume = 0.5f };

    /// <summary>Running water; the food machine loops it while the stream runs.</summary>
    public static Sound Water() => new(WaterClip.Value) { _volume = 0.5f };

    public static Sound Explosion() => new(BoomClip.Value) { _volume = 1f, _pitchRandom = 0.05f };

    /// <summary>A metal clang: something hit the cage bars.</summary>
    public static Sound Clang() => new(ClangClip.Value) { _volume = 0.7f, _pitchRandom = 0.15f };

    /// <summary>A crack of glass or shell.</summary>
    public static Sound Crack() => new(CrackClip.Value) { _volume = 0.7f, _pitchRandom = 0.15f };

    /// <summary>The instant camera's shutter.</summary>
    public static Sound Shutter() => new(ShutterClip.Value) { _volume = 0.6f, _pitchRandom = 0.05f };

    /// <summary>A fire gun's roar; it loops while the gun is held, as loud as the burst is strong.</summary>
    public static Sound Flame() => new(FlameClip.Value) { _volume = 0.7f };

    /// <summary>A cream can's hiss; it loops while the can is held, heard while it sprays.</summary>
    public static Sound Spray() => new(SprayClip.Value) { _volume = 0.5f };

    /// <summary>The banana's knock-out: a springy boing.</summary>
    public static Sound Boing() => new(BoingClip.Value) { _volume = 0.7f, _pitchRandom = 0.1f };
}
