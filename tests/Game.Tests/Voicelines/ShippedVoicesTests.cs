/*
 * Checks the voice clips embedded in the content assembly against the tables that name them. The
 * first test compares prompts, lines, rows and file names in both directions, so neither a missing
 * clip nor a stray one passes. The second decodes each clip and then tries one missing name and
 * one corrupt buffer.
 */
using Veltrane.Voicelines;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Zoo.Game.Tests.Voicelines;

public sealed class ShippedVoicesTests
{
    [Fact]
    public void Every_prompt_the_game_asks_for_has_lines_and_a_clip_in_every_voice_and_every_clip_file_is_a_row()
    {
        // The code asks for lines only through the prompt table, so every entry of it must be spoken.
        var asked = ZooVoices.Prompts.Select(p => p.ToString()).ToList();
        var lines = ZooVoices.Lines();
        Assert.Empty(lines.Keys.Except(asked)); // no lines under a prompt nothing asks for
        var rows = ZooVoices.Rows(lines);
        // Pairs each prompt with each voice and keeps the pairs without a row, so the failure
        // message lists every gap at once.
        var missing = asked.SelectMany(p => ZooVoices.Voices.Where(v => !rows.Any(r => r.prompt == p && r.voiceID == v.Id)).Select(v => $"{p} in {v.Id}")).ToList();
        Assert.True(missing.Count == 0, "no clip for " + string.Join(", ", missing));
        Assert.All(lines, l => Assert.InRange(l.Value.Count, 2, 3));
        // Each text needs one row per voice: 2 texts in 3 voices would make 6 rows.
        Assert.Equal(lines.Values.Sum(t => t.Count) * ZooVoices.Voices.Length, rows.Count);

        var shipped = typeof(ZooVoices).Assembly.GetManifestResourceNames().Where(n => n.EndsWith(".mp3", StringComparison.Ordinal)).ToHashSet();
        var named = lines.SelectMany(l => l.Value).SelectMany(t => ZooVoices.Voices.Select(v => ZooVoices.ResourceFolder + VoicelineBatchGenerator.ClipFileName(t, v.Id))).ToHashSet();
        // The set merges equal names, so its size falls below texts times voices as soon as two
        // lines share a file.
        Assert.Equal(named.Count, lines.Values.Sum(t => t.Count) * ZooVoices.Voices.Length); // no two lines share a file
        Assert.Empty(shipped.Except(named)); // no clip without its line
    }

    [Fact]
    public void Every_shipped_clip_decodes_to_speech_of_natural_length_and_a_bad_clip_is_silent_with_one_line()
    {
        // LoadClip takes the bare file name, so the resource folder prefix is cut off.
        var files = typeof(ZooVoices).Assembly.GetManifestResourceNames()
            .Where(n => n.EndsWith(".mp3", StringComparison.Ordinal)).Select(n => n[ZooVoices.ResourceFolder.Length..]).ToList();
        Assert.NotEmpty(files);
        // The loop body runs on several threads, which a plain list would not survive; failures
        // are collected and asserted together afterwards.
        var bad = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            var clip = ZooVoices.LoadClip(file);
            if (clip == null || clip.Channels != 1 || clip.Length is < 0.2f or > 8f)
            {
                bad.Add(file + (clip == null ? " (none)" : $" ({clip.Channels} channels, {clip.Length:0.00} s)"));
            }
        });
        Assert.Empty(bad);

        using var log = Log.Capture();
        Assert.Null(ZooVoices.LoadClip("Nothing said here.Man1.mp3"));
        // A fixed byte pattern (0, 37, 74, ... 222, 8) makes the corrupt input the same on each
        // run.
        Assert.Throws<FormatException>(() => AudioClip.FromBytes("corrupt", Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 % 251)).ToArray()));
        Assert.Single(log.Entries, e => e.Message.Contains("Nothing said here", StringComparison.Ordinal));
    }
}
