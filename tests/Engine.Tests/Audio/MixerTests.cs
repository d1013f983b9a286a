/*
 * Checks how the audio system turns a source into left and right gains, and how it mixes playing
 * sources into a buffer. The gain tests call ComputeGains directly and need no playback, while the
 * mix tests pull samples by hand or let the frame loop do it. Rig supplies a host, its audio
 * system and one listener, and sources are placed relative to that listener. The last test builds
 * a host without Rig because it must have no listener.
 */
using System.Numerics;
using Zoo.Engine.Audio;

namespace Zoo.Engine.Tests.Audio;

public class MixerTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The Host initialiser runs before this body, so the audio system and the listener can be
        /// taken from it here.
        /// </summary>
        public Rig()
        {
            Audio = AudioSystem.Of(Host.Host);
            Listener = Host.CreateObject("Listener").AddComponent<AudioListener>();
        }

        public HeadlessHost Host { get; } = new();

        public AudioSystem Audio { get; }

        public AudioListener Listener { get; }

        /// <summary>
        /// Makes a source that stays silent until a test calls Play, fully 3D unless told
        /// otherwise. The default tone lasts one second.
        /// </summary>
        public AudioSource Source(Vector3 position, float spatialBlend = 1f, AudioClip? clip = null)
        {
            var obj = Host.CreateObject("Source");
            obj.Transform.Position = position;
            var s = obj.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.SpatialBlend = spatialBlend;
            s.Clip = clip ?? AudioClip.Tone("tone", 440, 1f);
            return s;
        }

        public (float L, float R) Gains(AudioSource s)
        {
            Audio.ComputeGains(s, out var l, out var r);
            return (l, r);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With a minimum of 1 and a maximum of 100, logarithmic gives minimum / distance, so 1/4 =
    /// 0.25 at 4, and holds at 1 below the minimum. Linear falls evenly between the two: (100 -
    /// 50.5) / 99 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.01f)]   // held from the maximum distance (100) on
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 200f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 5f, 0.5f)]
    public void Distance_attenuation_follows_the_rolloff(AudioRolloffMode mode, float distance, float expected)
    {
        using var rig = new Rig();
        var s = rig.Source(new Vector3(0, 0, distance));
        s.RolloffMode = mode;
        s.MinDistance = 1;
        s.MaxDistance = 100;
        // The curve is read at the distance itself, not at a fraction of the maximum: it falls
        // from 1 at 0 to 0 at 10, so distance 5 gives 0.5, whereas 5/100 would give 0.995.
        s.CustomRolloffCurve = Curve.Linear(0, 1, 10, 0);
        var (l, r) = rig.Gains(s);
        Assert.Equal(expected, l, 3);
        Assert.Equal(l, r, 5);   // straight ahead: centred

        // For the 0.25 case the blend gives 0.5 + 0.5 * 0.25 = 0.625.
        s.SpatialBlend = 0.5f;    // half 2D: half the attenuation
        Assert.Equal(0.5f + 0.5f * expected, rig.Gains(s).L, 3);
    }

    [Fact]
    public void Sounds_pan_towards_their_side_of_the_listener()
    {
        using var rig = new Rig();
        var right = rig.Source(new Vector3(1, 0, 0));
        Assert.Equal((0f, 1f), rig.Gains(right));
        var ahead = rig.Source(new Vector3(1, 0, 1));
        var (l, r) = rig.Gains(ahead);
        Assert.True(r > l && l > 0);
        // Turn the listener to face +x: the source is now straight ahead.
        rig.Listener.Transform.Rotation = Quat.Euler(0, 90, 0);
        var (l2, r2) = rig.Gains(right);
        Assert.Equal(l2, r2, 4);
        // With no spatial blend the position is ignored: the source stands to one side, yet
        // PanStereo alone sends it wholly to the left.
        var flat = rig.Source(new Vector3(1, 0, 0), spatialBlend: 0);
        flat.PanStereo = -1;
        Assert.Equal((1f, 0f), rig.Gains(flat));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Master_volume_is_in_decibels(float db, float linear)
    {
        using var rig = new Rig();
        var s = rig.Source(Vector3.Zero, spatialBlend: 0);
        Assert.True(rig.Audio.Mixer.SetFloat("MasterVolume", db));
        Assert.True(rig.Audio.Mixer.GetFloat("MasterVolume", out var stored));
        // The mixer stores nothing below -80 dB, so -200 reads back as -80. The linear value is
        // 10^(dB / 20), which makes -6.0206 a half and -20 a tenth.
        Assert.Equal(Math.Max(db, -80f), stored, 3);
        Assert.Equal(linear, rig.Gains(s).L, 3);
        Assert.Equal(linear, AudioMixer.DbToLinear(db), 3);
    }

    [Fact]
    public void Group_volumes_multiply_and_mutes_silence()
    {
        using var rig = new Rig();
        var mixer = rig.Audio.Mixer;
        var sfx = mixer.CreateGroup("Sfx");
        var steps = mixer.CreateGroup("Steps", sfx);
        var s = rig.Source(Vector3.Zero, spatialBlend: 0);
        s.OutputAudioMixerGroup = steps;
        s.Volume = 0.8f;
        sfx.VolumeDb = -6.0206f;
        mixer.Master.VolumeDb = -6.0206f;
        // The source volume and both group volumes multiply along the chain Steps, Sfx, Master:
        // 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, rig.Gains(s).L, 3);
        // Sfx was created without a parent and still sits under Master in the path.
        Assert.Equal([steps], mixer.FindMatchingGroups("Master/Sfx/Steps"));
        Assert.False(mixer.SetFloat("NoSuchParameter", 0));
        Assert.False(mixer.SetFloat("MasterVolume", float.NaN));

        // The group, the source and the whole system are muted in turn. The first two are released
        // before the next is set, so each silence has a single cause.
        sfx.Mute = true;
        Assert.Equal((0f, 0f), rig.Gains(s));
        sfx.Mute = false;
        s.Mute = true;
        Assert.Equal((0f, 0f), rig.Gains(s));
        s.Mute = false;
        rig.Audio.Muted = true;
        Assert.Equal((0f, 0f), rig.Gains(s));
    }

    [Fact]
    public void The_mix_plays_clips_to_their_end_and_overlaps_one_shots()
    {
        using var rig = new Rig();
        // 0.1 s is 4410 samples, exactly two of the buffers below. The square wave holds at its
        // amplitude of 0.5, which makes the peaks easy to predict.
        var clip = AudioClip.Tone("beep", 441, 0.1f, 0.5f, Waveform.Square);
        var s = rig.Source(Vector3.Zero, spatialBlend: 0, clip: clip);
        s.Play();
        Assert.True(s.IsPlaying);
        // Left and right are interleaved, hence two floats for each of the 2205 frames.
        var buffer = new float[2 * 2205];       // 0.05 s
        rig.Audio.Mix(buffer);
        Assert.True(buffer.Max() > 0.4f);
        Assert.True(s.IsPlaying);
        rig.Audio.Mix(buffer);
        // The second mix used up the clip, so this one has nothing to play. The buffer is reused,
        // so the zeros below also show that a mix overwrites old samples.
        rig.Audio.Mix(buffer);
        Assert.False(s.IsPlaying);
        Assert.All(buffer, v => Assert.Equal(0f, v));

        // One-shots are counted apart from the main playback, so IsPlaying stays false while two
        // of them sound.
        s.PlayOneShot(clip);
        s.PlayOneShot(clip, 0.5f);
        Assert.Equal(2, s.OneShotCount);
        Assert.False(s.IsPlaying);
        rig.Audio.Mix(buffer);
        Assert.True(buffer.Max() > 0.7f);        // 0.5 + 0.25 of the square wave

        s.Loop = true;
        s.Play();
        // Half a second is five times the clip length, so only looping can keep the source
        // playing.
        rig.Host.StepSeconds(0.5f);              // the frame loop mixes as time passes
        Assert.True(s.IsPlaying);
        Assert.True(rig.Audio.QueuedFrames > 0);

        rig.Audio.Mixer.SetFloat("MasterVolume", -80f);
        rig.Audio.Mix(buffer);
        // An exact zero: -80 dB counts as full silence, not as the 0.0001 that the decibel formula
        // would give.
        Assert.Equal(0f, rig.Audio.LastPeak);
        Assert.True(s.IsPlaying, "a silenced source keeps playing");
    }

    [Fact]
    public void A_disabled_source_does_not_start_and_disabling_stops_it()
    {
        using var rig = new Rig();
        var s = rig.Source(Vector3.Zero, spatialBlend: 0);
        s.Enabled = false;
        s.Play();
        s.PlayOneShot(s.Clip!);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);
        s.Enabled = true;
        s.Loop = true;
        s.Play();
        Assert.True(s.IsPlaying);
        // Deactivating the object stops playback just as disabling the component would.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Without_a_listener_three_dimensional_sound_is_silent_with_one_warning()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var audio = AudioSystem.Of(host.Host);
        var s = host.CreateObject("s").AddComponent<AudioSource>();
        s.SpatialBlend = 1;
        audio.ComputeGains(s, out var l, out _);
        // Asked a second time so that a warning given on each call would show up as two.
        audio.ComputeGains(s, out _, out _);
        Assert.Equal(0f, l);
        Assert.Single(log.Warnings);
    }
}
