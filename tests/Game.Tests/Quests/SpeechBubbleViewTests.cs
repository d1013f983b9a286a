/*
 * Checks the elephant's speech bubble at three levels: the pure text wrapping, the HUD view that
 * puts a running speech on a label, and the hiding of finished lines. The scene tests build a
 * small scene in a headless host, start SpeakPhraseCoroutine as a routine and step frames by hand,
 * since letters and timers advance as the host steps. Objects made in the LoadScene callback are
 * handed out through captured locals, so they are usable once it has run. The last test puts
 * ObjectiveSpeechSync between a quest label and the speech and drives it by setting the label's
 * text.
 */
using System.Numerics;
using Quests;
using Quests.StandIns;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.Quests;

public sealed class SpeechBubbleViewTests
{
    [Theory]
    [InlineData("aaa bbb ccc", 7, "aaa bbb\nccc")]
    [InlineData("aaa bbb ccc", 3, "aaa\nbbb\nccc")]
    [InlineData("aaaaaaaaaa bb", 4, "aaaaaaaaaa\nbb")] // a word wider than the line stays whole
    [InlineData("aa\nbbb cc dd", 5, "aa\nbbb\ncc dd")] // a line break starts a new line
    [InlineData("short", 100, "short")]
    [InlineData("", 5, "")]
    [InlineData("aaa bbb", 0, "aaa bbb")] // no width: unwrapped
    public void Wrapping_turns_spaces_into_line_breaks_and_keeps_every_character_in_place(string text, float width, string expected)
    {
        // The measure counts each character as one unit, so width is a number of characters here.
        // With width 7, "aaa bbb" measures 7 and still fits; adding " ccc" would make 11, so the
        // second space becomes the break.
        var wrapped = ElephantSpeechBubbleView.Wrap(text, width, s => s.Length);
        Assert.Equal(expected, wrapped);
        // A break replaces a space and is not inserted beside it, so an index into the original
        // text also fits the wrapped one.
        Assert.Equal(text.Length, wrapped.Length);
    }

    [Fact]
    public void The_hud_bubble_shows_the_revealed_part_of_each_phrase_and_hides_when_the_speech_is_cleared()
    {
        using var headless = new HeadlessHost();
        ElephantSpeechBubble speech = null!;
        ElephantSpeechBubbleView view = null!;
        SceneObject panel = null!;
        headless.LoadScene("hud", scene =>
        {
            speech = scene.CreateObject("speech").AddComponent<ElephantSpeechBubble>();
            var canvas = scene.CreateObject("HUD").AddComponent<Canvas>();
            var rect = UIUtility.CreateElement(scene, "bubble", canvas.Transform);
            rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(200, 80));
            panel = rect.SceneObject;
            var labelRect = UIUtility.CreateElement(scene, "text", rect.Transform);
            labelRect.Stretch();
            var label = labelRect.SceneObject.AddComponent<UIText>();
            label.FontSize = 20;
            view = canvas.SceneObject.AddComponent<ElephantSpeechBubbleView>();
            view.Bubble = speech;
            view.Panel = panel;
            view.Label = label;
        });
        // The view needs a frame to react; with nothing spoken yet, the panel must be off after
        // it.
        headless.StepFrame();
        Assert.False(panel.ActiveSelf);

        const string phrase = "Hey, you! Yes, you in the cage! I could use a hand over here.";
        speech.StartRoutine(speech.SpeakPhraseCoroutine(phrase, ElephantSpeakManager.Mood.Happy));
        headless.StepFrames(10);
        Assert.True(panel.ActiveSelf);
        var partial = view.ShownText;
        // Ten frames must reveal at least one letter but not the complete phrase, so the range
        // rules out both an empty and a finished bubble.
        Assert.InRange(partial.Length, 1, phrase.Length - 1);
        Assert.Equal(speech.VisibleText.Length, partial.Length);

        headless.StepUntil(() => !speech.IsSpeaking, 600);
        headless.StepFrame();
        var shown = view.ShownText;
        Assert.Contains('\n', shown); // wider than the 200-unit bubble: wrapped
        Assert.Equal(phrase, shown.Replace('\n', ' '));
        // Letters already shown must not jump to another line as more arrive, so the earlier text
        // has to be an exact prefix of the complete one, breaks included.
        Assert.StartsWith(partial, shown);

        speech.Clear();
        headless.StepFrame();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(string.Empty, view.ShownText);
    }

    [Fact]
    public void A_complete_line_hides_once_it_has_been_read_unless_a_new_one_has_started()
    {
        using var headless = new HeadlessHost();
        ElephantSpeechBubble speech = null!;
        headless.LoadScene("hud", scene => speech = scene.CreateObject("speech").AddComponent<ElephantSpeechBubble>());
        const string praise = "Well done, little monkey!"; // 25 characters: about 1.6 s to read
        var routine = speech.StartRoutine(speech.SpeakPhraseCoroutine(praise, ElephantSpeakManager.Mood.Happy));
        headless.StepUntil(() => !routine.IsRunning, 600);
        Assert.Equal(praise, speech.Text);
        // The finished routine has already used up HoldSeconds of the reading time, so only the
        // rest is left to wait; 0.1 s more carries it past the limit.
        headless.StepSeconds(speech.ReadingSeconds(praise.Length) - speech.HoldSeconds + 0.1f);
        Assert.Equal(string.Empty, speech.Text);

        // A line spoken while the last one waits to hide is not cut short by the old line's timer.
        speech.StartRoutine(speech.SpeakPhraseCoroutine(praise, ElephantSpeakManager.Mood.Happy));
        headless.StepUntil(() => !speech.IsSpeaking, 600);
        // 1.2 s is short of the 1.6 s reading time, so the first line is still waiting to hide
        // when the next one starts.
        headless.StepSeconds(1.2f);
        const string next = "Now press the red button on the wall beside the lookout.";
        speech.StartRoutine(speech.SpeakPhraseCoroutine(next, ElephantSpeakManager.Mood.Happy));
        // 1.2 s plus 1.5 s is 2.7 s, beyond the old line's 1.6 s, so a timer left running would
        // have cleared the new text by now.
        headless.StepSeconds(1.5f);
        Assert.Equal(next, speech.Text);
    }

    private sealed class Bar : IQuestTextLabel
    {
        public string Text { get; set; } = string.Empty;
    }

    [Fact]
    public void When_the_bar_moves_to_the_next_task_a_bubble_still_giving_the_old_task_is_cleared_and_praise_is_not()
    {
        using var headless = new HeadlessHost();
        ElephantSpeechBubble speech = null!;
        headless.LoadScene("hud", scene => speech = scene.CreateObject("speech").AddComponent<ElephantSpeechBubble>());
        // Texts are set through the sync and not on the wrapped bar, which is how a change of task
        // can reach the speech.
        var bar = new Zoo.Content.Quests.ObjectiveSpeechSync(new Bar(), speech);

        const string lookout = "Come over to the bars on my side.";
        bar.Text = lookout;
        speech.StartRoutine(speech.SpeakPhraseCoroutine(lookout, ElephantSpeakManager.Mood.Happy));
        headless.StepUntil(() => !speech.IsSpeaking, 600);
        // The bubble still holds the same words as the outgoing task, so the assignment itself
        // must empty it; no frame is stepped in between.
        bar.Text = "Press the red button.";
        Assert.Equal(string.Empty, speech.Text);

        const string praise = "Well done!";
        speech.StartRoutine(speech.SpeakPhraseCoroutine(praise, ElephantSpeakManager.Mood.Happy));
        headless.StepUntil(() => !speech.IsSpeaking, 600);
        // The praise differs from the outgoing "Press the red button.", so this change leaves the
        // speech alone while the new text still gets through.
        bar.Text = "Put the hat on the dummy.";
        Assert.Equal(praise, speech.Text);
        Assert.Equal("Put the hat on the dummy.", bar.Text);
    }
}
