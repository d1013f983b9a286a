/*
 * Tests the lookup of voice lines by prompt, rudeness and voice. Prompts are normalised first, so
 * differently written ones share a key, and the database then picks among the rows under that key
 * without repeating its last pick where it has a choice. The draw function is passed in, so the
 * tests control the picks with counters or a seeded generator.
 */
using Veltrane.Voicelines;
using Zoo.Engine.Audio;

namespace Zoo.Game.Tests.Voicelines;

public sealed class VoiceLineDatabaseTests
{
    private static VoiceLineEntry Row(string voice, string prompt, bool rude = false) =>
        new(voice, prompt, AudioClip.Tone(prompt, 440f, 0.1f), rude);

    private static VoiceLineDatabase Database(Func<int, int>? draw, params VoiceLineEntry[] rows)
    {
        var database = new VoiceLineDatabase(draw);
        database.voiceLines.AddRange(rows);
        // Rows are added before Initialize, which builds the index that lookups use.
        database.Initialize();
        return database;
    }

    /// <summary>
    /// Blanks are trimmed only at the ends: removing "(Clone)" from the middle of the last case
    /// leaves two blanks side by side.
    /// </summary>
    [Theory]
    [InlineData("IdleCame", "idlecame")]
    [InlineData("  IdleCame...  ", "idlecame")]
    [InlineData("Banana(Clone)", "banana")]
    [InlineData("banana(clone)(CLONE)", "banana")]
    [InlineData(" Hat(Clone). It is not your item, it is an item that player can use on you or put on you.", "hat")]
    [InlineData("A hat (Clone) here.", "a hat  here")]
    public void Prompts_are_normalised_by_case_blanks_trailing_dots_and_the_copy_and_item_suffixes(string prompt, string expected) =>
        Assert.Equal(expected, VoiceLineDatabase.NormalizePrompt(prompt));

    [Fact]
    public void Lookups_find_rows_under_one_key_map_taken_off_prompts_and_keep_voice_and_rudeness_apart()
    {
        var polite = Row("m0", "Removed");
        var politeToo = Row("m0", "removed.");
        var rude = Row("m0", "Removed", rude: true);
        var other = Row("f0", "Removed");
        var clothing = Row("m0", "Player took off an item of your clothing");
        var turn = 0;
        // The draw counts through 0 to n - 1 in turn, so the picks are repeatable. The last two
        // rows lack a prompt or a voice and must stay unreachable.
        var database = Database(n => turn++ % n, polite, politeToo, rude, other, clothing, Row("m0", ""), Row("", "Default"));

        var found = new HashSet<VoiceLineEntry?>();
        for (var i = 0; i < 4; i++)
        {
            // Both polite rows normalise to "removed", so repeated lookups must return the two of
            // them; a failed lookup would add null to the set.
            found.Add(database.GetVoiceline("  REMOVED... ", false, "m0"));
        }

        Assert.Equal(new HashSet<VoiceLineEntry?> { polite, politeToo }, found);
        Assert.Same(rude, database.GetVoiceline("Removed", true, "m0"));
        Assert.Same(other, database.GetVoiceline("removed", false, "f0"));
        // The prompt names a particular item, yet it must reach the row written for clothing in
        // general.
        Assert.Same(clothing, database.GetVoiceline("The player took off your hat(Clone)", false, "m0"));

        // No fall-back to another voice, the other rudeness or "Default"; blank prompts and malformed rows are never found.
        Assert.Null(database.GetVoiceline("Removed", true, "f0"));
        Assert.Null(database.GetVoiceline("Attached", false, "m0"));
        Assert.Null(database.GetVoiceline("   ", false, "m0"));
        Assert.Null(database.GetVoiceline("", false, "m0"));
        Assert.Null(database.GetVoiceline("Default", false, ""));
        Assert.Null(database.GetVoiceline("Removed", false, "nobody"));
    }

    [Fact]
    public void Three_clips_never_repeat_twice_in_a_row_per_key_and_one_clip_always_comes_back()
    {
        var random = new Random(7);
        var rows = Enumerable.Range(0, 3).Select(_ => Row("m0", "Throwing")).Concat(Enumerable.Range(0, 3).Select(_ => Row("f0", "Throwing"))).ToArray();
        var single = Row("m0", "Attack");
        var database = Database(n => random.Next(n), rows.Append(single).ToArray());

        VoiceLineEntry? lastMale = null, lastFemale = null;
        var seen = new HashSet<VoiceLineEntry>();
        for (var i = 0; i < 60; i++)
        {
            // The two voices are asked in turn, so each key needs its own memory of the last pick;
            // a shared one would let a voice repeat itself.
            var male = database.GetVoiceline("Throwing", false, "m0")!;
            var female = database.GetVoiceline("Throwing", false, "f0")!;
            Assert.NotSame(lastMale, male);
            Assert.NotSame(lastFemale, female);
            Assert.Equal("m0", male.voiceID);
            seen.Add(male);
            lastMale = male;
            lastFemale = female;
            Assert.Same(single, database.GetVoiceline("Attack", false, "m0"));
        }

        // Avoiding repeats could be met by swapping between two clips, so the third must turn up
        // as well.
        Assert.Equal(3, seen.Count);

        // A rebuilt index forgets the last picks: with a draw that says 0 first the first clip comes first again.
        var calls = 0;
        var zero = Database(n => calls++ % n, rows);
        Assert.Same(rows[0], zero.GetVoiceline("Throwing", false, "m0"));
        zero.Initialize();
        // With the counter back at 0 the draw points at the first clip again; a remembered last
        // pick would have ruled that clip out.
        calls = 0;
        Assert.Same(rows[0], zero.GetVoiceline("Throwing", false, "m0"));
    }
}
