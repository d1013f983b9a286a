/*
 * Steps a QuestWorld through its briefing and checks what is spoken, in which order, and how the
 * speech bubble scales. Quests and tasks are set up in the Build callback, before Start begins the
 * first quest. The assertions read Spoken for the phrases so far, Speech.text for the current
 * phrase in full and ShownText for the part already on the label. Further tests cover a reaction
 * that cuts the briefing short, a restarted quest and one phrase replacing another.
 */
using System.Numerics;
using Quests;
using Veltrane.Zoo;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class BriefingTests
{
    [Fact]
    public void The_briefing_speaks_each_page_in_the_bubble_then_the_first_task_and_leaves_the_bubble_shown()
    {
        Transform bubble = null!;
        SceneObject canvas = null!;
        using var world = QuestWorld.Build(w =>
        {
            bubble = w.Scene.CreateObject("bubble").Transform;
            canvas = w.Scene.CreateObject("briefing canvas");
            // Starts hidden, so finding it active after Start proves that the briefing switched it
            // on.
            canvas.SetActive(false);
            w.Container.BubbleTransform = bubble;
            w.Container.BriefingCanvas = canvas;
            // The <br> separates pages: this text is spoken as two phrases, with the task
            // description as a third.
            var q = w.AddQuest("Welcome", briefing: "Hello there!<br>I am the elephant.");
            q.SpeakMood = Mood.Happy;
            var task = w.AddTask<CountingTask>(q, description: "Walk over to me.");
            task.TaskDescriptionMood = Mood.Scared;
        }).Start();

        Assert.True(canvas.ActiveSelf);
        Assert.Equal("Hello there!", world.Speech.text);
        Assert.InRange(bubble.LocalScale.X, 0.01f, 0.9f); // popping in from zero: one frame of 0.25 s so far
        world.StepFrames(20);
        Assert.Equal(1f, bubble.LocalScale.X, 3);
        Assert.StartsWith(world.Speech.ShownText, "Hello there!");

        world.StepUntil(() => !world.Container.IsBriefing);
        Assert.Equal(new[] { "Hello there!", "I am the elephant.", "Walk over to me." }, world.Spoken);
        // The task's own mood has taken over from the Happy mood of the quest's pages.
        Assert.Equal(Mood.Scared, world.Speech.currentMood);
        Assert.Equal(1f, bubble.LocalScale.X, 3);
        Assert.Same(world.System.CurrentQuest, world.Container.ActiveQuest);
    }

    [Fact]
    public void An_empty_briefing_is_one_empty_page_followed_by_the_task_description()
    {
        Transform bubble = null!;
        using var world = QuestWorld.Build(w =>
        {
            bubble = w.Scene.CreateObject("bubble").Transform;
            w.Container.BubbleTransform = bubble;
            w.AddTask<CountingTask>(w.AddQuest("Quiet"), description: "Press the button.");
        }).Start();

        Assert.Equal(string.Empty, world.Speech.ShownText);
        Assert.Equal(0f, bubble.LocalScale.X); // the empty page pops in and straight out
        world.StepUntil(() => world.Spoken.Count > 0);
        Assert.Equal("Press the button.", world.Speech.text);
        world.StepUntil(() => !world.Container.IsBriefing);
        // The empty page leaves no entry in Spoken, although it was shown as a page.
        Assert.Equal(new[] { "Press the button." }, world.Spoken);
    }

    [Fact]
    public void A_reaction_of_the_first_task_during_the_briefing_ends_the_briefing_at_once()
    {
        CountingTask task = null!;
        using var world = QuestWorld.Build(w =>
        {
            // Three counts are needed, so the single Count below triggers the praise without
            // completing the task.
            task = w.AddTask<CountingTask>(w.AddQuest("Eager", briefing: "A long story<br>goes on and on"), count: 3, description: "Do it");
            task.PositiveReactionContainer = new TaskReactionContainer { TaskReaction = new TaskReaction { Texts = new[] { "Good!" } } };
        }).Start();
        Assert.True(world.Container.IsBriefing);

        task.Count();
        // No frame is stepped in between: the reaction ends the briefing within the call itself.
        Assert.False(world.Container.IsBriefing);
        world.StepFrames(600);
        // Even after 600 frames neither the second page nor "Do it" has been spoken, so the
        // briefing was dropped and not merely paused.
        Assert.Equal(new[] { "A long story", "Good!" }, world.Spoken);
    }

    [Fact]
    public void Starting_a_running_quest_again_restarts_it_from_its_first_task_without_leaving_the_old_task_listening()
    {
        CountingTask first = null!, second = null!;
        using var world = QuestWorld.Build(w =>
        {
            var q = w.AddQuest("Again");
            first = w.AddTask<CountingTask>(q);
            second = w.AddTask<CountingTask>(q);
        }).Start();
        var quest = world.System.CurrentQuest!;
        first.Count();
        world.StepUntil(() => quest.ActiveTask == second);

        // Called while the second task is active. The restart takes effect at once: the old task
        // is deactivated exactly once, before any further frame.
        world.System.StartQuest();
        Assert.Same(first, quest.ActiveTask);
        Assert.Equal(1, second.Deactivations);
        Assert.False(second.IsActivated);
        // The first task was already completed in the earlier run, so this works only if the
        // restart also reset its progress.
        first.Count();
        world.StepUntil(() => quest.ActiveTask == second);
        second.Count();
        world.StepUntil(() => quest.IsQuestCompleted);
        // Both runs report a start, but only the second reaches the end, so a single completion is
        // expected.
        Assert.Equal(2, world.Reporter.Calls.Count(c => c.StartsWith("start")));
        Assert.Single(world.Reporter.Calls, c => c.StartsWith("complete"));
    }

    [Fact]
    public void A_new_phrase_replaces_the_one_being_spoken_and_a_blank_phrase_empties_the_label()
    {
        using var world = QuestWorld.Build(_ => { }).Start();
        // The task serves here only as a component on which to run the speech routines.
        var owner = world.Scene.CreateObject("speaker").AddComponent<CountingTask>();
        var first = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine("First words", Mood.Happy));
        world.StepFrames(3);
        var second = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine("Second", Mood.Angry));
        world.StepFrame();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Equal("Second", world.Speech.text);

        var blank = owner.StartRoutine(world.Speech.SpeakPhraseCoroutine("   ", Mood.Sad));
        // A blank phrase finishes inside StartRoutine, so nothing has to be stepped before the
        // label is empty.
        Assert.False(blank.IsRunning);
        Assert.Equal(string.Empty, world.Speech.ShownText);
    }
}
