/*
 * Checks synthesised clips and the WAV reader and writer. Clips are generated in memory and
 * inspected sample by sample, then one is sent through WAV bytes and back. The failure cases need
 * real paths, so they use a uniquely named temporary folder that is deleted even when an assertion
 * fails.
 */
using Zoo.Engine.Audio;

namespace Zoo.Engine.Tests.Audio;

public class ClipTests
{
    [Fact]
    public void Synthesised_clips_have_their_length_and_stay_in_range()
    {
        var tone = AudioClip.Tone("t", 440, 0.5f, 0.8f);
        var noise = AudioClip.Noise("n", 0.25f, 1f);
        var sweep = AudioClip.Sweep("s", 200, 800, 0.2f, wave: Waveform.Saw);
        // 0.5 s gives 22050 samples, so the default rate is 44100 a second.
        Assert.Equal(22050, tone.Samples);
        Assert.Equal(0.25f, noise.Length, 3);
        foreach (var clip in new[] { tone, noise, sweep })
        {
            var data = clip.Data.ToArray();
            Assert.All(data, v => Assert.InRange(v, -1f, 1f));
            Assert.Equal(0f, data[0], 3);        // faded in: no click
            Assert.True(data.Max() > 0.1f);
        }
    }

    [Fact]
    public void Wav_files_round_trip_and_bad_ones_fall_back_with_one_warning()
    {
        var tone = AudioClip.Tone("t", 300, 0.05f);
        var back = AudioClip.FromWav("t", tone.ToWav());
        Assert.Equal(tone.Samples, back.Samples);
        Assert.Equal(tone.Data[500], back.Data[500], 3);

        var dir = Path.Combine(Path.GetTempPath(), "zoo-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var bad = Path.Combine(dir, "bad.wav");
            // Sixteen bytes with the RIFF and WAVE marks in their proper places but no format or
            // data chunk, so the parser must get past the header before it fails.
            File.WriteAllBytes(bad, "RIFF....WAVEjunk"u8.ToArray());
            using var log = Log.Capture();
            var missing = AudioClip.Load(Path.Combine(dir, "missing.wav"));
            var broken = AudioClip.Load(bad);
            Assert.True(missing.Samples > 0 && broken.Samples > 0);
            Assert.Equal(2, log.Warnings.Count());
            Assert.Empty(log.Errors);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
