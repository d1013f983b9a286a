/*
 * Covers the elephant's speech: revealing a phrase blip by blip, choosing notes and a face for the
 * mood, moving the jaw, and clearing the label afterwards. Speech runs as a coroutine on a
 * separate owner object or through SpeakPhrase, and advances only when the world steps frames.
 * IsSpeaking ends with the last blip, the routine about a second later, and the label empties
 * after its reading time, so the tests time these three ends separately. Line wrapping and pitch
 * calculation are checked directly.
 */
using System.Collections;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Elephant;

public sealed class ElephantSpeechTests
{
    /// <summary>Speaks <paramref name="phrase"/> on the elephant and records each reveal (characters shown) and each chord note used.</summary>
    private static (List<int> Reveals, List<int> Notes, bool Ended) Speak(ElephantWorld world, string? phrase, Mood mood, int maxFrames = 1200)
    {
        var reveals = new List<int>();
        var notes = new List<int>();
        // The coroutine needs a component to run on; this task serves only as its owner.
        var owner = world.Quests.Scene.CreateObject("speaker").AddComponent<CountingTask>();
        var routine = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine(phrase, mood));
        var last = -1;
        // Sampling comes before each step, so a reveal is seen one pass after it happens. The last
        // one is not lost, because the routine outlives the final blip by a second. The frame
        // limit keeps a stuck routine from hanging the test, and Ended then comes back false.
        for (var i = 0; i < maxFrames && routine.IsRunning; i++)
        {
            if (world.Speech.currentCharIndex != last && world.Speech.currentCharIndex > 0)
            {
                last = world.Speech.currentCharIndex;
                reveals.Add(last);
                // Despite its name, the field holds the note's offset within the chord, not a
                // playback pitch.
                notes.Add(world.Speech._lastPitch);
            }

            world.Quests.StepFrame();
        }

        return (reveals, notes, !routine.IsRunning);
    }

    [Theory]
    [InlineData("abcdefghij", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("a\\nb", new[] { 1, 3, 4 })]
    [InlineData("\\u263A!", new[] { 6, 7 })]
    [InlineData("\\u2764\uFE0F!", new[] { 7, 8 })]
    [InlineData("x\\", new[] { 1, 2 })]
    public void Each_blip_reveals_a_letter_and_an_escape_sequence_whole(string phrase, int[] reveals)
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(2);
        var (shown, _, ended) = Speak(world, phrase, Mood.Happy);
        Assert.True(ended);
        Assert.Equal(reveals, shown);
        // The label holds the raw phrase, with its escapes left undecoded.
        Assert.Equal(phrase, world.Speech.ShownText);
        Assert.False(world.Speech.IsSpeaking);
    }

    [Fact]
    public void A_phrase_shows_letter_by_letter_without_allocating_per_blip()
    {
        const string phrase = "Come over to the bars on my side, under the yellow ball, so I can see you!";
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(2);
        var owner = world.Quests.Scene.CreateObject("speaker").AddComponent<CountingTask>();
        var routine = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine(phrase, Mood.Happy));
        // Lets start-up work and its allocations pass before measuring begins.
        world.Quests.StepFrames(30);
        var startIndex = world.Speech.currentCharIndex;

        // Several stretches of blips: the thread pool growing beside the test may add a few hundred bytes to one.
        var stretches = new long[3];
        for (var i = 0; i < stretches.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Quests.StepFrames(60);
            stretches[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Without these two checks, a phrase that had ended or stalled would also allocate nothing
        // and pass.
        Assert.True(routine.IsRunning);
        Assert.True(world.Speech.currentCharIndex > startIndex + 5, "the phrase went on revealing");
        // Wrapping swaps spaces for line breaks one for one, so swapping them back must give
        // exactly the revealed part of the phrase.
        Assert.Equal(phrase[..world.Speech.currentCharIndex], world.Speech.ShownText.Replace('\n', ' '));
        // One stretch at zero is enough: a blip that allocated would show up in all three.
        Assert.True(Array.IndexOf(stretches, 0L) >= 0, $"bytes per stretch of 60 frames: {string.Join(", ", stretches)}");
    }

    [Fact]
    public void A_said_phrase_stays_in_the_label_for_its_reading_time_and_then_the_label_empties()
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(2);
        const string phrase = "You're a natural!";
        var owner = world.Quests.Scene.CreateObject("speaker").AddComponent<CountingTask>();
        owner.StartRoutine(world.Speech.SpeakPhraseCoroutine(phrase, Mood.Happy));
        world.Quests.StepUntil(() => !world.Speech.IsSpeaking);
        var said = world.Quests.Host.Time.Time;
        var reading = world.Speech.ReadingTime(phrase);
        // Stops just short of the reading time to show that the text is still there, then waits
        // for it to go.
        world.Quests.StepUntil(() => world.Quests.Host.Time.Time - said > reading - 0.2f);
        Assert.Equal(phrase, world.Speech.ShownText);
        world.Quests.StepUntil(() => world.Speech.ShownText.Length == 0, 120);
        Assert.InRange(world.Quests.Host.Time.Time - said, reading - 0.05f, reading + 0.1f);
    }

    [Fact]
    public void The_routine_lasts_one_second_after_the_last_blip()
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(2);
        var owner = world.Quests.Scene.CreateObject("speaker").AddComponent<CountingTask>();
        var routine = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine("hi", Mood.Happy));
        world.Quests.StepUntil(() => !world.Speech.IsSpeaking);
        var done = world.Quests.Host.Time.Time;
        // The pause is measured from the end of speaking, not from the start of the routine, so
        // the phrase's length does not matter.
        world.Quests.StepUntil(() => !routine.IsRunning);
        Assert.InRange(world.Quests.Host.Time.Time - done, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Mood.Happy, new[] { 0, 4, 7 }, FaceBlendshapes.Smile)]
    [InlineData(Mood.Sad, new[] { 0, 3, 7 }, FaceBlendshapes.Sad)]
    [InlineData(Mood.Angry, new[] { 0, 3, 6 }, FaceBlendshapes.Angry)]
    [InlineData(Mood.Scared, new[] { 0, 1, 6 }, FaceBlendshapes.BrowsUp)]
    [InlineData((Mood)9, new[] { 0, 4, 7 }, FaceBlendshapes.Smile)]
    public void A_mood_picks_its_chord_and_face_and_no_two_blips_in_a_row_share_a_note(Mood mood, int[] chord, FaceBlendshapes face)
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(2);
        var (_, notes, _) = Speak(world, new string('o', 40), mood);
        Assert.All(notes, n => Assert.Contains(n, chord));
        // A chord has just three notes, so a free random pick would soon repeat one; forty letters
        // give it ample chance to.
        for (var i = 1; i < notes.Count; i++)
        {
            Assert.NotEqual(notes[i - 1], notes[i]);
        }

        Assert.Equal(face, ElephantSpeakManager.FaceOf(mood));
        Assert.True(world.Root.GetComponent<EmotionsModule>()!.HasEmotion(face));
    }

    [Fact]
    public void The_scared_chord_sounds_half_an_octave_of_notes_below_the_clip()
    {
        using var world = ElephantWorld.Build();
        // Each step is a semitone starting from half speed, 0.5 * 2^(n / 12): note 1 gives 0.5297
        // and note 6 gives 0.7071.
        var pitches = new[] { 0, 1, 6 }.Select(world.Speech.CalculatePitch).ToArray();
        Assert.Equal(0.5f, pitches[0], 4);
        Assert.Equal(0.5297f, pitches[1], 3);
        Assert.Equal(0.7071f, pitches[2], 3);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_phrase_empties_the_label_and_ends_at_once(string? phrase)
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(2);
        // Fills the label first, so that finding it empty later means the blank phrase cleared it.
        Speak(world, "Hello", Mood.Happy);
        Assert.Equal("Hello", world.Speech.ShownText);
        var owner = world.Quests.Scene.CreateObject("speaker").AddComponent<CountingTask>();
        var routine = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine(phrase, Mood.Sad));
        // No frame has been stepped since the start, so the coroutine must finish before its first
        // yield.
        Assert.False(routine.IsRunning);
        Assert.Equal(string.Empty, world.Speech.ShownText);
        Assert.False(world.Speech.IsSpeaking);
    }

    [Fact]
    public void The_jaw_opens_about_its_own_x_axis_and_keeps_its_rest_y_and_z_angles()
    {
        // The rotation is set in the build callback so that it is the pose recorded as rest, with
        // all three angles non-zero.
        using var world = ElephantWorld.Build((e, _) => e.Speech.jawBone!.LocalRotation = Quat.Euler(5f, 20f, -10f));
        Assert.Equal(5f, world.Speech.restingJawAngle, 3);
        // A curve constant at 1 holds the jaw fully open, so the result does not depend on the
        // frame at which it is read.
        world.Speech.jawCurve = Curve.Constant(0f, 1f, 1f);
        world.Speech.SpeakPhrase(new string('a', 30), Mood.Happy);
        world.Quests.StepFrames(3);
        var expected = Quat.Euler(5f + world.Speech.maxJawAngle, 20f, -10f);
        var jaw = world.Speech.jawBone!.LocalRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, jaw)) > 0.9999f, $"{Quat.ToEuler(jaw)}");
    }

    [Fact]
    public void The_physics_step_pose_keeps_running_after_speech_has_stopped()
    {
        using var world = ElephantWorld.Build();
        // In this mode the animator runs with the physics step, so the jaw pose must be applied
        // there to last.
        world.Root.GetComponent<AnimatorModule>()!.Animator.UpdateMode = Zoo.Engine.Animation.AnimatorUpdateMode.AnimatePhysics;
        world.Quests.StepFrames(2);
        world.Speech.jawCurve = Curve.Constant(0f, 1f, 1f);
        world.Speech.SpeakPhrase("first words", Mood.Happy);
        world.Quests.StepFrames(3);
        world.Speech.StopSpeaking();
        // Speaking again after a stop shows whether the pose step survived it; if not, the jaw
        // would stay at its resting angle.
        world.Speech.SpeakPhrase("second words", Mood.Happy);
        world.Quests.StepFrames(3);
        var x = Quat.ToEuler(world.Speech.jawBone!.LocalRotation).X;
        Assert.Equal(world.Speech.restingJawAngle + world.Speech.maxJawAngle, x, 1);
    }

    [Fact]
    public void Lines_break_at_spaces_within_the_width_and_keep_every_character_at_its_index()
    {
        var wrapped = SpeechLines.Wrap("one two three four", 8);
        // "one two" takes 7 of the 8 columns, and adding "three" would need 13. Each break
        // replaces a space, so character indexes stay valid for the reveal.
        Assert.Equal("one two\nthree\nfour", wrapped);
        Assert.Equal("averyverylongword x", SpeechLines.Wrap("averyverylongword x", 30));
        // A word longer than the width is left whole on its own line.
        Assert.Equal("averyverylongword\nx", SpeechLines.Wrap("averyverylongword x", 5));
    }
}
