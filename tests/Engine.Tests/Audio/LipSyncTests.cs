/*
 * Drives lip sync from synthesised clips and reads back the viseme weights it writes to a blend
 * shape set. The tests step no frames: they call Process by hand, so each call is one update of
 * the smoothing. The rig puts the source on a separate object from the head, which shows the link
 * is made through the AudioSource property.
 */
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;

namespace Zoo.Engine.Tests.Audio;

public class LipSyncTests
{
    private static (HeadlessHost Host, LipSync Sync, AudioSource Source, BlendShapeSet Shapes) Rig(AudioClip clip)
    {
        var host = new HeadlessHost();
        var head = host.CreateObject("Head");
        var shapes = head.AddComponent<BlendShapeSet>();
        shapes.AddBlendShapes(LipSync.Visemes);
        var source = host.CreateObject("Voice").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        var sync = head.AddComponent<LipSync>();
        sync.Target = shapes;
        sync.AudioSource = source;
        return (host, sync, source, shapes);
    }

    /// <summary>
    /// Sums the weights of the visemes, so a total of exactly zero means the mouth is fully at
    /// rest.
    /// </summary>
    private static float Total(BlendShapeSet shapes) => LipSync.Visemes.Sum(shapes.GetBlendShapeWeight);

    private static float[] Run(AudioClip clip, int steps)
    {
        var (host, sync, source, shapes) = Rig(clip);
        using var _ = host;
        source.Play();
        for (var i = 0; i < steps; i++)
        {
            // No frame loop moves playback on, so the position is set by hand: 735 samples is 1/60
            // s at 44100 Hz. Twenty steps end at 19 * 735 = 13965, well inside the one-second
            // clips.
            source.TimeSamples = i * 735;
            sync.Process();
        }

        return LipSync.Visemes.Select(shapes.GetBlendShapeWeight).ToArray();
    }

    [Fact]
    public void A_voiced_clip_opens_round_vowels_a_hiss_spreads_to_fricatives_and_the_same_input_gives_the_same_weights()
    {
        var voiced = AudioClip.Tone("voiced", 140f, 1f, 0.5f);
        var weights = Run(voiced, 20);
        Assert.True(weights[0] + weights[1] + weights[2] > 30f); // A, O, U
        Assert.True(weights[5] < 1f); // no FF on a low hum
        Assert.Equal(weights, Run(voiced, 20));

        var hiss = AudioClip.Noise("hiss", 1f, 0.6f, smoothing: 0f);
        var hissed = Run(hiss, 20);
        Assert.True(hissed[5] + hissed[6] > weights[5] + weights[6]); // FF, CH
    }

    [Fact]
    public void Attack_is_fast_release_slower_and_a_stopped_source_eases_the_visemes_to_zero()
    {
        var (host, sync, source, shapes) = Rig(AudioClip.Tone("voiced", 140f, 1f, 0.5f));
        using var _ = host;
        source.Play();
        sync.Process();
        sync.Process();
        var riseAfterTwo = sync.Level;
        Assert.True(riseAfterTwo > 0.7f);
        source.Stop();
        sync.Process();
        sync.Process();
        Assert.True(sync.Level > 0.4f && sync.Level < riseAfterTwo);
        // The comparison below is exact, so the release has to land on zero within these calls and
        // not just approach it.
        for (var i = 0; i < 120; i++)
        {
            sync.Process();
        }

        Assert.Equal(0f, Total(shapes));
    }

    [Fact]
    public void A_clip_without_samples_writes_zero_with_one_log_line()
    {
        var (host, sync, source, shapes) = Rig(new AudioClip("empty", 0));
        using var _ = host;
        using var log = Log.Capture();
        source.Play();
        sync.Process();
        sync.Process();
        Assert.Equal(0f, Total(shapes));
        Assert.Single(log.Entries, e => e.Message.Contains("no samples"));
    }
}
