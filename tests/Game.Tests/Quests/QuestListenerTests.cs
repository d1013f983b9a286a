/*
 * Checks the components that turn quest progress into something a scene can show: a start-up
 * event, label texts, a cooldown countdown and marker objects. Each test builds a headless world
 * with QuestWorld, attaches a listener, and then alternates between pushing a quest forward
 * through CountingTask.Count and stepping frames by hand. Listeners react in frames or to quest
 * events, so an assertion comes after the step that lets them run. Some tests attach the listener
 * both before and after the manager restores, because the outcome must not depend on which starts
 * first.
 */
using Quests;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class QuestListenerTests
{
    [Theory]
    [InlineData(true, true)] // listener starts after the manager restored
    [InlineData(false, true)] // listener starts first and waits for OnInit
    [InlineData(true, false)]
    public void A_quest_listener_fires_at_start_only_when_its_quest_was_completed(bool managerFirst, bool completed)
    {
        QuestListener? listener = null;
        var fired = 0;
        // A local function, so the same set-up can run at two moments: as the early callback while
        // the scene loads, or by hand once the first frame has passed.
        void AddListener(Scene scene)
        {
            listener = scene.CreateObject("gate listener").AddComponent<QuestListener>();
            listener.QuestId = "Gate";
            listener.OnQuestCompletedAtStart += () => fired++;
        }

        using var world = QuestWorld.Build(
            w =>
            {
                w.AddTask<CountingTask>(w.AddQuest("Gate"));
                if (completed)
                {
                    // A stored 1 under the quest's own name is what the restore reads as
                    // completed. No claim flag is stored, so the quest is completed but unclaimed
                    // when the listener looks at it.
                    w.Settings.SetInt("Gate", 1);
                }
            },
            early: managerFirst ? null : AddListener).Start();
        if (managerFirst)
        {
            AddListener(world.Scene);
            // The listener was added after the first frame, so it needs a frame of its own to
            // start and find its quest.
            world.StepFrame();
        }

        Assert.Equal(completed ? 1 : 0, fired);
        // The quest is found in all three cases; completion decides whether the event fires, not
        // whether the lookup works.
        Assert.NotNull(listener!.Quest);
    }

    [Fact]
    public void A_quest_listener_with_an_unknown_name_logs_and_does_nothing()
    {
        // Capturing begins before the world exists, so errors from the build and the first frame
        // would count towards the single expected one too.
        using var log = Log.Capture();
        using var world = QuestWorld.Build(w => w.AddTask<CountingTask>(w.AddQuest("Known"))).Start();
        var listener = world.Scene.CreateObject("lost listener").AddComponent<QuestListener>();
        listener.QuestId = "Unknown";
        world.StepFrame();

        Assert.Single(log.Errors, m => m.StartsWith("Quest ID Not Assigned"));
        Assert.Null(listener.Quest);
    }

    [Fact]
    public void The_complete_listener_shows_its_text_when_a_quest_completes()
    {
        QuestCompleteListener listener = null!;
        var label = new LabelStub();
        using var world = QuestWorld.Build(w =>
        {
            w.AddTask<CountingTask>(w.AddQuest("Done"));
            listener = w.Scene.CreateObject("complete listener").AddComponent<QuestCompleteListener>();
            listener.TextLabel = label;
            listener.TextToShow = "Well done!";
        }).Start();
        // A quest in progress leaves the label alone; the text is written on completion.
        Assert.Equal(string.Empty, label.Text);

        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
        // Count reaches the target at once, but the task ends after its positive reaction has run,
        // so completion arrives some frames later.
        world.StepUntil(() => quest.IsQuestCompleted);
        Assert.Equal("Well done!", label.Text);
    }

    [Fact]
    public void The_sleep_listener_counts_down_during_a_cooldown_and_shows_its_text_when_it_ends()
    {
        QuestSleepListener listener = null!;
        var label = new LabelStub();
        using var world = QuestWorld.Build(
            w =>
            {
                w.AddTask<CountingTask>(w.AddQuest("Nap"));
                w.AddTask<CountingTask>(w.AddQuest("Next"));
                listener = w.Scene.CreateObject("sleep listener").AddComponent<QuestSleepListener>();
                listener.TextLabel = label;
                listener.TextOnTimerComplete = "The elephant is awake!";
            },
            overrides: """[{"Id":"Nap","cooldown":7500}]""").Start();
        Assert.Equal("The elephant is awake!", label.Text); // a current quest and no cooldown

        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
        world.StepUntil(() => quest.IsQuestCompleted);
        // Claim comes first and NextQuest second: the cooldown of the claimed quest begins when
        // the manager moves on, and the listener picks it up in the following frame.
        quest.Claim();
        world.System.NextQuest();
        world.StepFrame();
        // 7500 seconds are 2 hours (7200) and 5 minutes (300). From an hour upwards the text shows
        // hours and minutes, with the minutes padded to two digits.
        Assert.Equal("Elephant is sleeping! 2h:05m", label.Text);

        // Leaves 67 seconds, which is 1 minute and 7 seconds. Below an hour the text changes to
        // minutes and padded seconds.
        world.Clock.Now += 7500 - 67;
        world.StepFrame();
        Assert.Equal("Elephant is sleeping! 1m:07s", label.Text);
        // The clock now stands exactly on the end time, and zero remaining seconds already counts
        // as over.
        world.Clock.Now += 67;
        world.StepFrame();
        Assert.Equal("The elephant is awake!", label.Text);
        Assert.False(listener.OnCoolDown);
    }

    [Theory]
    [InlineData(true)] // listener starts after the manager restored
    [InlineData(false)] // listener starts first and hears the quest start
    public void The_objective_follows_the_active_task_then_the_completion_the_cooldown_and_the_wake_up(bool managerFirst)
    {
        var label = new LabelStub();
        QuestObjectiveListener? listener = null;
        // Runs before the quest layer is created or after the first frame, depending on the case;
        // the label must go through the same texts either way.
        void AddListener(Scene scene)
        {
            listener = scene.CreateObject("objective").AddComponent<QuestObjectiveListener>();
            listener.TextLabel = label;
            listener.CompleteText = "All done!";
            listener.SleepingText = "Zzz";
            listener.AvailableText = "Awake!";
        }

        using var world = QuestWorld.Build(
            w =>
            {
                var nap = w.AddQuest("Nap");
                w.AddTask<CountingTask>(nap, "Walk over");
                w.AddTask<CountingTask>(nap, "Press it");
                w.AddTask<CountingTask>(w.AddQuest("Next"), "Later");
            },
            overrides: """[{"Id":"Nap","cooldown":7500}]""",
            early: managerFirst ? null : AddListener).Start();
        if (managerFirst)
        {
            AddListener(world.Scene);
            world.StepFrame();
        }

        // Both start orders have to arrive here: one listener hears the quest start, the other
        // finds it already running.
        Assert.Equal("Walk over", label.Text);
        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
        // Waits for the description of the second task, since the quest switches tasks after the
        // first one's reaction rather than inside Count.
        world.StepUntil(() => quest.ActiveTask is { TaskDescription: "Press it" });
        Assert.Equal("Press it", label.Text);
        ((CountingTask)quest.ActiveTask!).Count();
        world.StepUntil(() => quest.IsQuestCompleted);
        Assert.Equal("All done!", label.Text);

        quest.Claim();
        world.System.NextQuest();
        world.StepFrame();
        // SleepingText, a space and the remaining time are joined; 7500 seconds again read as
        // 2h:05m.
        Assert.Equal("Zzz 2h:05m", label.Text);
        world.Clock.Now += 7500;
        world.StepFrame();
        Assert.Equal("Awake!", label.Text);
        world.StepFrame();
        Assert.Equal("Awake!", label.Text); // the countdown stopped
    }

    [Fact]
    public void A_task_marker_shows_only_while_its_task_is_in_progress()
    {
        QuestTaskMarker first = null!, second = null!;
        SceneObject overFirst = null!, overSecond = null!;
        using var world = QuestWorld.Build(w =>
        {
            var quest = w.AddQuest("Two");
            var a = w.AddTask<CountingTask>(quest, "First");
            var b = w.AddTask<CountingTask>(quest, "Second");
            overFirst = w.Scene.CreateObject("over first");
            overSecond = w.Scene.CreateObject("over second");
            // Both marker components sit on the hud object and not on the objects they switch, so
            // hiding overFirst or overSecond leaves the components' own object active and able to
            // show them again.
            var hud = w.Scene.CreateObject("hud");
            first = hud.AddComponent<QuestTaskMarker>();
            first.Task = a;
            first.Markers.Add(overFirst);
            second = hud.AddComponent<QuestTaskMarker>();
            second.Task = b;
            second.Markers.Add(overSecond);
        }).Start();
        world.StepFrame();
        Assert.True(overFirst.ActiveSelf);
        Assert.False(overSecond.ActiveSelf);

        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
        world.StepFrame();
        Assert.False(overFirst.ActiveSelf); // hidden from the moment its count is reached, during the praise
        // The second marker must wait for its task to become the active one; between the two tasks
        // neither object needs to be visible.
        world.StepUntil(() => quest.ActiveTask == second.Task);
        world.StepFrame();
        Assert.True(overSecond.ActiveSelf);
        ((CountingTask)quest.ActiveTask!).Count();
        world.StepUntil(() => quest.IsQuestCompleted);
        world.StepFrame();
        Assert.False(overFirst.ActiveSelf);
        Assert.False(overSecond.ActiveSelf);
    }

    /// <summary>
    /// Stands in for a real text display and keeps the last text written, so a test sees the
    /// current label and not the history of changes.
    /// </summary>
    private sealed class LabelStub : IQuestTextLabel
    {
        public string Text { get; set; } = string.Empty;
    }
}
