/*
 * Checks the life of single tasks: counting, reactions, awards and the hand-over to the next task.
 * Count raises the sub-task count and asks for a positive reaction, and the task ends when that
 * reaction finds the count reached and its awards are accepted. Reactions run as coroutines over
 * several frames, so tests step the world between an action and its result. One test runs the
 * reaction routine by hand, without a scene, to look at how it draws its texts.
 */
using GeneralTools;
using Quests;
using Veltrane.Zoo;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class QuestTaskTests
{
    [Fact]
    public void Tasks_run_in_order_and_each_ends_when_a_positive_reaction_finds_its_count_reached()
    {
        CountingTask first = null!, second = null!;
        using var world = QuestWorld.Build(w =>
        {
            var q = w.AddQuest("Order");
            first = w.AddTask<CountingTask>(q, count: 2);
            second = w.AddTask<CountingTask>(q);
        }).Start();
        var quest = world.System.CurrentQuest!;
        var journal = new List<string>();
        // Subscribed after Start, so the activation of the first task is missing from the journal
        // and the first "activated" entry belongs to the second task.
        quest.OnTaskActivated += t => journal.Add($"activated {t.Name}");
        quest.OnSubTaskCompleted += t => journal.Add($"+ {t.SubTaskCompletedCount}");
        quest.OnSubTaskReverted += t => journal.Add($"- {t.SubTaskCompletedCount}");
        quest.OnTaskCompleted += t => journal.Add($"completed {t.Name}");

        Assert.Same(first, quest.ActiveTask);
        Assert.False(second.IsActivated);

        first.Count();
        world.StepFrames(5);
        Assert.False(first.IsCompleted); // 1 of 2: the reaction ends, the task goes on
        Assert.True(first.IsInProgress);
        // Takes the count from 1 back to 0, so two more counts are needed to reach 2.
        first.Revert();
        first.Count();
        // Called in the same frame as the count before it, so two reactions are asked for close
        // together; the journal still has to show a single completion.
        first.Count();
        Assert.False(first.IsInProgress); // the count is reached: no longer in progress, ending after the reaction
        world.StepUntil(() => first.IsCompleted);

        // The next task is active as soon as the first counts as completed; no extra frame is
        // needed.
        Assert.Same(second, quest.ActiveTask);
        Assert.Equal(1, first.Deactivations);
        second.Count();
        world.StepUntil(() => quest.IsQuestCompleted);
        Assert.Equal(
            new[]
            {
                "+ 1", "- 0", "+ 1", "+ 2", "completed Order task 1", "activated Order task 2", "+ 1", "completed Order task 2",
            },
            journal);
    }

    [Fact]
    public void A_cycled_task_ends_at_every_reaction_that_finds_its_count_reached_and_stays_subscribed()
    {
        CountingTask cycled = null!, next = null!;
        using var world = QuestWorld.Build(w =>
        {
            var q = w.AddQuest("Cycle");
            // The setup callback runs before the task joins the quest and before the first frame,
            // so the task is already cycled when it is activated.
            cycled = w.AddTask<CountingTask>(q, setup: t => t.IsCycled = true);
            next = w.AddTask<CountingTask>(q);
        }).Start();
        var ends = 0;
        cycled.OnTaskCompleted += _ => ends++;

        cycled.Count();
        world.StepFrames(3);
        Assert.Equal(1, ends);
        Assert.Same(next, world.System.CurrentQuest!.ActiveTask); // the quest moved on after the first end
        // A cycled task raises OnTaskCompleted but is neither marked completed nor deactivated,
        // which is why it can go on counting.
        Assert.False(cycled.IsCompleted);
        Assert.Equal(0, cycled.Deactivations);

        // The quest has moved on, yet the old task still ends a second time. The quest must not
        // take that as progress, so the next task stays active with a count of 0.
        cycled.Count();
        world.StepFrames(3);
        Assert.Equal(2, ends);
        Assert.Same(next, world.System.CurrentQuest!.ActiveTask);
        Assert.Equal(0, next.SubTaskCompletedCount);
    }

    [Fact]
    public void Positive_reactions_hand_out_the_awards_and_the_task_waits_until_all_are_accepted()
    {
        CountingTask task = null!;
        PickupTaskAward pickup = null!;
        EventAward eventAward = null!;
        AwardEnableObject enabler = null!;
        SceneObject shownAtStart = null!, shownAtEnd = null!;
        using var world = QuestWorld.Build(w =>
        {
            var q = w.AddQuest("Awards");
            task = w.AddTask<CountingTask>(q);
            task.OverridePositiveReaction = true;
            task.PositiveReaction = new TaskReaction { Texts = new[] { "Well done!" } };
            // One award sits on the task's own object and the other two on child objects, so the
            // task has to collect awards from its whole branch of the scene.
            pickup = task.SceneObject.AddComponent<PickupTaskAward>();
            pickup.PickupType = new PickupTypes(7);
            eventAward = w.Scene.CreateObject("event award", task.Transform).AddComponent<EventAward>();
            enabler = w.Scene.CreateObject("enabler", task.Transform).AddComponent<AwardEnableObject>();
            shownAtStart = w.Scene.CreateObject("shown at start");
            shownAtEnd = w.Scene.CreateObject("shown at end");
            // Both objects start hidden, so seeing one active proves that the enabler switched it
            // on.
            shownAtStart.SetActive(false);
            shownAtEnd.SetActive(false);
            enabler.OnActivatedObjects.Add(shownAtStart);
            enabler.OnCompletedObjects.Add(shownAtEnd);
        });
        var journal = new List<string>();
        PickupTaskAward? given = null;
        // The hub passes on the pickup to be given. The test keeps it so that it can later play
        // the receiver and accept it.
        world.Hub.OnGiveItem += a =>
        {
            journal.Add($"give {a.PickupType!.Value}");
            given = a;
        };
        world.Start();
        // The enabler shows its first set when the task is activated, long before there is
        // anything to award.
        Assert.True(shownAtStart.ActiveSelf);
        task.OnComplete += () => journal.Add("OnComplete");
        eventAward.OnTaskComplete += () => journal.Add("event award");
        task.OnTaskCompleted += _ => journal.Add("ended");

        task.Count();
        Assert.Equal("Well done!", world.Speech.text);
        // The spoken reaction comes first; awards are handed out after it, so nothing is in the
        // journal until the speech is over.
        world.StepUntil(() => journal.Count > 0);
        Assert.Equal(new[] { "OnComplete", "give 7", "event award" }, journal);
        Assert.True(shownAtEnd.ActiveSelf);
        Assert.Same(pickup, given);

        world.StepFrames(120); // the elephant's give sequence has not accepted the item yet
        Assert.False(task.IsCompleted);
        // The pickup was the one award holding the task back; one frame after it is accepted, the
        // task ends.
        given!.IsAccepted = true;
        world.StepFrame();
        Assert.True(task.IsCompleted);
        Assert.Equal("ended", journal[^1]);
    }

    [Fact]
    public void A_task_without_awards_ends_after_its_reaction_without_OnComplete()
    {
        CountingTask task = null!;
        using var world = QuestWorld.Build(w => task = w.AddTask<CountingTask>(w.AddQuest("Plain"))).Start();
        var completes = 0;
        // OnComplete belongs to the handing out of awards, so a task without awards ends without
        // raising it.
        task.OnComplete += () => completes++;

        task.Count();
        Assert.False(task.IsCompleted);
        world.StepFrame();
        Assert.True(task.IsCompleted); // no reaction set: one frame
        Assert.Equal(0, completes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_negative_reaction_idles_the_elephant_when_allowed_and_repeats_the_description(bool idleAllowed)
    {
        CountingTask task = null!;
        using var world = QuestWorld.Build(w =>
        {
            task = w.AddTask<CountingTask>(w.AddQuest("Nope"), description: "Bring me a banana");
            task.TaskDescriptionMood = Mood.Sad;
            task.NegativeReactionContainer = new TaskReactionContainer
            {
                TaskReaction = new TaskReaction { Texts = new[] { "That is not it." }, Mood = Mood.Angry },
            };
        }).Start();
        // Waits until the briefing is over and clears what was said, so the count of two texts
        // below covers the reaction and the repeated description.
        world.StepUntil(() => !world.Container.IsBriefing);
        world.Spoken.Clear();
        world.Elephant.AllowIdle = idleAllowed;

        task.Fail();
        world.StepUntil(() => world.Spoken.Count == 2);

        Assert.Equal(new[] { "That is not it.", "Bring me a banana" }, world.Spoken);
        // The description is spoken last and brings its own mood, so Sad replaces the Angry of the
        // reaction.
        Assert.Equal(Mood.Sad, world.Speech.currentMood);
        // When the elephant refuses to idle, no state change is requested, but both texts are
        // still spoken.
        Assert.Equal(idleAllowed ? new[] { QuestTask.IdleStateId } : Array.Empty<int>(), world.Elephant.Changes);
        // A long wait shows that a negative reaction does not end the task, however many frames
        // follow.
        world.StepFrames(300);
        Assert.True(task.IsInProgress);
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void Reactions_draw_each_text_about_equally_and_an_override_without_a_reaction_says_nothing()
    {
        var speech = new RecordingSpeech();
        var reaction = new TaskReaction { Texts = new[] { "a", "b", "c" } };
        var counts = new Dictionary<string, int>();
        // With 3000 draws over three texts each is expected about 1000 times, with a standard
        // deviation near 26. The allowed range of 850 to 1150 is more than five deviations wide on
        // each side, so a random failure is very unlikely.
        for (var i = 0; i < 3000; i++)
        {
            var routine = reaction.React(speech);
            while (routine.MoveNext())
            {
                // No host runs the coroutine here, so the loop has to step nested routines itself.
                // RecordingSpeech notes a phrase when its routine is stepped, so without this
                // nothing would be recorded.
                if (routine.Current is System.Collections.IEnumerator nested)
                {
                    while (nested.MoveNext())
                    {
                    }
                }
            }
        }

        foreach (var text in speech.Phrases)
        {
            counts[text] = counts.GetValueOrDefault(text) + 1;
        }

        Assert.Equal(new[] { "a", "b", "c" }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));

        var empty = new TaskReaction().React(speech);
        Assert.False(empty.MoveNext()); // no texts: nothing said, the routine ends at once

        CountingTask task = null!;
        using var world = QuestWorld.Build(w =>
        {
            // A target of 2 keeps the task going after one count, so the silence comes from the
            // reaction and not from the task having ended.
            task = w.AddTask<CountingTask>(w.AddQuest("Quiet"), count: 2);
            // The override is switched on but PositiveReaction stays unset. The override still
            // wins, so "Loud" from the container must not be heard.
            task.OverridePositiveReaction = true;
            task.PositiveReactionContainer = new TaskReactionContainer { TaskReaction = new TaskReaction { Texts = new[] { "Loud" } } };
        }).Start();
        world.StepUntil(() => !world.Container.IsBriefing);
        world.Spoken.Clear();
        task.Count();
        world.StepFrames(10);
        Assert.Empty(world.Spoken);
    }

    [Fact]
    public void A_count_below_one_is_logged_and_treated_as_one()
    {
        // Opened before the build, so the warning is caught whether it is logged while building or
        // in the first frame.
        using var log = Log.Capture();
        CountingTask task = null!;
        using var world = QuestWorld.Build(w => task = w.AddTask<CountingTask>(w.AddQuest("Zero"), count: 0)).Start();

        Assert.Contains(log.Warnings, m => m.Contains("sub-task count of 0"));
        // The stored count itself is corrected, so one Count is enough to finish the task and with
        // it the quest.
        Assert.Equal(1, task.SubTaskCount);
        task.Count();
        world.StepUntil(() => task.IsCompleted);
        Assert.True(world.System.CurrentQuest!.IsQuestCompleted);
    }

    /// <summary>
    /// Replaces the elephant's voice with a list. SpeakPhraseCoroutine is an iterator, so the
    /// phrase is added at the first MoveNext and not at the call; the mood is ignored.
    /// </summary>
    private sealed class RecordingSpeech : IElephantSpeech
    {
        public List<string> Phrases { get; } = new();

        public System.Collections.IEnumerator SpeakPhraseCoroutine(string? phrase, Mood mood)
        {
            Phrases.Add(phrase ?? string.Empty);
            yield break;
        }
    }
}
