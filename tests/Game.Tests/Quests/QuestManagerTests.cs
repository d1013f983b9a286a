/*
 * Checks how the quest manager picks, starts, completes and closes quests, and what it stores and
 * announces on the way. ThreeQuests or QuestWorld.Build prepares a scene without running a frame,
 * stored flags are added, and Start then runs the frame in which the manager restores its state.
 * From there a test finishes tasks, calls Claim and then NextQuest, and moves the fake clock to
 * end cooldowns. Results are read from the settings store and from the ordered lists that
 * QuestWorld records.
 */
using Quests;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class QuestManagerTests
{
    /// <summary>
    /// Returns a world that has not run a frame yet, so the caller can still subscribe to events
    /// before calling Start. The caller owns the world and disposes it.
    /// </summary>
    private static QuestWorld ThreeQuests(Action<SettingsStore>? stored = null, string overrides = "")
    {
        var world = QuestWorld.Build(
            w =>
            {
                foreach (var name in new[] { "Hello", "Bananas", "Photo" })
                {
                    var q = w.AddQuest(name, briefing: $"Briefing of {name}");
                    w.AddTask<CountingTask>(q, description: $"Do {name}");
                }
            },
            overrides: overrides);
        // Runs after the build but before the first frame, which is when the manager reads the
        // flags; written any later, they would miss the restore.
        stored?.Invoke(world.Settings);
        return world;
    }

    /// <summary>
    /// A quest is skipped when its own flag and its claim flag are both 1. With "Hello=1,Claimed
    /// Hello=1,Bananas=1" Hello is passed over and Bananas becomes current; as it is already
    /// completed, it starts without a briefing and without an active task in progress.
    /// </summary>
    [Theory]
    // stored flags (completed, claimed) of Hello, Bananas, Photo -> expected current quest, briefed?
    [InlineData("", "Hello", true)]
    [InlineData("Hello=1,Claimed Hello=1", "Bananas", true)]
    [InlineData("Hello=1,Claimed Hello=1,Bananas=1", "Bananas", false)] // completed but unclaimed: no briefing
    [InlineData("Hello=1", "Hello", false)]
    [InlineData("Hello=2,Claimed Hello=1", "Hello", true)] // flags other than 1 are not set
    [InlineData("Hello=1,Claimed Hello=1,Bananas=1,Claimed Bananas=1,Photo=1,Claimed Photo=1", null, false)]
    public void Restore_without_a_cooldown_starts_the_first_quest_not_both_completed_and_claimed(string stored, string? current, bool briefed)
    {
        using var world = ThreeQuests(s => Store(s, stored));
        Quest? startedWith = null;
        QuestTask? activeAtStart = null;
        // Subscribed before Start because the restore raises this event during the first frame.
        // The active task is captured inside the handler, so the check sees it as it was at that
        // moment.
        world.System.OnQuestStart += q =>
        {
            startedWith = q;
            activeAtStart = q.ActiveTask;
        };
        world.Start();

        Assert.Equal(current, world.System.CurrentQuest?.Name);
        // OnInit closes the restore, so a subscriber can rely on the current quest being settled
        // by then.
        Assert.Equal("OnInit", world.Events[^1]);
        if (current == null)
        {
            Assert.Equal(new[] { "OnQuestsCompleted", "OnInit" }, world.Events);
            Assert.Empty(world.Reporter.Calls);
            return;
        }

        // The reporter numbers levels from 1 while GetQuestIndex counts from 0, so Hello at index
        // 0 is reported as level 1.
        var index = world.System.GetQuestIndex(world.System.CurrentQuest!) + 1;
        Assert.Equal(new[] { $"start {index} {current}" }, world.Reporter.Calls);
        Assert.Same(world.System.CurrentQuest, startedWith);
        Assert.Equal(briefed, world.System.CurrentQuest!.IsQuestInProgress);
        // Null-safe on purpose: a completed quest may have no active task, and that counts as not
        // activated.
        Assert.Equal(briefed, activeAtStart != null && activeAtStart.IsActivated);
        Assert.Equal(briefed, world.Spoken.Contains($"Briefing of {current}"));
        foreach (var quest in world.Container.Quests)
        {
            // Compares with exactly 1, so the case that stores 2 for Hello expects it not to be
            // completed.
            Assert.Equal(world.Settings.GetInt(quest.Name) == 1, quest.IsQuestCompleted);
            Assert.Equal(world.Settings.GetInt("Claimed " + quest.Name) == 1, quest.IsQuestClaimed);
        }
    }

    [Fact]
    public void Restore_with_a_running_cooldown_declares_the_quests_unavailable_and_starts_nothing()
    {
        using var world = ThreeQuests(s =>
        {
            Store(s, "Hello=1,Claimed Hello=1");
            // The end of the cooldown is stored as text in Unix seconds. The world's clock starts
            // at 1700000000, so 600 seconds are left.
            s.SetString("QuestTimer", "1700000600");
        });
        world.Start();

        // While a restored cooldown runs, the claimed quest stays current; Bananas takes over when
        // the timer ends.
        Assert.Equal("Hello", world.System.CurrentQuest?.Name);
        Assert.True(world.System.AreQuestsUnavailable);
        Assert.Equal(new[] { "OnQuestsUnavailable", "OnInit" }, world.Events);
        Assert.Empty(world.Reporter.Calls);
        Assert.Empty(world.Spoken);
        Assert.Equal(1700000600, world.Timer.EndTime);
        Assert.Equal(600, world.Timer.RemainingSeconds);

        // The clock stands still during these 30 frames, so the timer must keep running: the
        // cooldown follows clock time and not the number of frames.
        world.StepFrames(30);
        Assert.True(world.Timer.IsRunning);
        world.Clock.Now = 1700000600;
        world.StepFrame();

        Assert.Equal(new[] { "OnQuestsUnavailable", "OnInit", "OnTimerComplete", "QuestAvailable" }, world.Events);
        Assert.Equal("Bananas", world.System.CurrentQuest?.Name);
        Assert.False(world.System.CurrentQuest!.IsQuestInProgress); // available, not started
        // The stored end time is reset to zero, so the next restore does not find the finished
        // cooldown again.
        Assert.Equal("0", world.Settings.GetString("QuestTimer"));
        Assert.Equal(0, world.Timer.EndTime);
    }

    [Fact]
    public void A_stored_cooldown_that_has_passed_ends_in_the_start_step_and_makes_the_next_quest_available()
    {
        using var world = ThreeQuests(s =>
        {
            Store(s, "Hello=1,Claimed Hello=1");
            // 10000 seconds before the world's clock, so the cooldown ran out while the game was
            // closed.
            s.SetString("QuestTimer", "1699990000");
        });
        world.Start();

        // The same four events as for a cooldown that ends during play, now all within the first
        // frame. OnInit still comes before OnTimerComplete, so subscribers see an initialised
        // manager first.
        Assert.Equal(new[] { "OnQuestsUnavailable", "OnInit", "OnTimerComplete", "QuestAvailable" }, world.Events);
        Assert.Equal("Bananas", world.System.CurrentQuest?.Name);
        Assert.False(world.System.AreQuestsUnavailable);
        Assert.False(world.System.CurrentQuest!.IsQuestInProgress);
        Assert.Equal("0", world.Settings.GetString("QuestTimer"));

        // The end of a cooldown makes the quest available without starting it; StartQuest is a
        // separate step, and the level start is reported there.
        world.System.StartQuest();
        Assert.True(world.System.CurrentQuest.IsQuestInProgress);
        Assert.Equal(new[] { "start 2 Bananas" }, world.Reporter.Calls);
    }

    [Fact]
    public void One_quest_life_raises_its_events_in_order_and_stores_completion_and_claim()
    {
        using var world = ThreeQuests(overrides: """[{"Id":"Bananas","cooldown":3600}]""");
        world.Start();
        var order = new List<string>();
        var hello = world.System.CurrentQuest!;
        // The expected order holds no "task activated": Hello's single task was activated during
        // Start, before this subscription.
        hello.OnTaskActivated += t => order.Add("task activated");
        hello.OnSubTaskCompleted += t => order.Add("sub-task");
        hello.OnTaskCompleted += t => order.Add("task completed");
        hello.OnQuestCompleted += () => order.Add("quest completed");
        hello.OnClaim += () => order.Add("claim");
        // The text is put together inside the handler, so it shows that the completion flag was
        // already written and saved when the manager announced it.
        world.System.OnQuestComplete += q => order.Add($"manager complete, stored {world.Settings.GetInt("Hello")}, saved {!world.Settings.IsDirty}");

        ((CountingTask)hello.ActiveTask!).Count();
        world.StepUntil(() => hello.IsQuestCompleted);

        // The manager subscribed to the quest when it started it, so it hears the completion before later listeners.
        Assert.Equal(new[] { "sub-task", "task completed", "manager complete, stored 1, saved True", "quest completed" }, order);
        Assert.Equal(new[] { "start 1 Hello", "complete 1 Hello" }, world.Reporter.Calls);

        // Hello has no cooldown override, so moving on raises no unavailable event and Bananas is
        // current at once.
        hello.Claim();
        world.System.NextQuest();
        Assert.Equal(1, world.Settings.GetInt("Claimed Hello"));
        Assert.Equal("Bananas", world.System.CurrentQuest!.Name);
        Assert.False(world.System.CurrentQuest.IsQuestInProgress); // NextQuest starts nothing

        world.System.StartQuest();
        var bananas = world.System.CurrentQuest;
        Assert.True(bananas.Cooldown);
        Assert.Equal(3600, bananas.CooldownDuration);
        ((CountingTask)bananas.ActiveTask!).Count();
        world.StepUntil(() => bananas.IsQuestCompleted);
        // Drops the earlier notifications, so the next check sees what claiming and moving on
        // raise.
        world.Events.Clear();
        bananas.Claim();
        world.System.NextQuest();

        Assert.Equal(new[] { "OnQuestsUnavailable" }, world.Events);
        // The stored value is the end time and not the duration: 1700000000 + 3600 = 1700003600.
        Assert.Equal((1_700_000_000L + 3600).ToString(), world.Settings.GetString("QuestTimer"));
        // During play the manager moves to the next quest as soon as the cooldown begins, unlike a
        // restore within a cooldown, which keeps the claimed quest current.
        Assert.Equal("Photo", world.System.CurrentQuest!.Name);
        Assert.Equal(
            new[] { "start 1 Hello", "complete 1 Hello", "start 2 Bananas", "complete 2 Bananas" },
            world.Reporter.Calls);
    }

    [Fact]
    public void Claiming_the_last_quest_with_a_cooldown_reports_unavailable_then_completed_and_later_available_with_no_quest()
    {
        using var world = QuestWorld.Build(
            w => w.AddTask<CountingTask>(w.AddQuest("Only")),
            overrides: """[{"Id":"Only","cooldown":60}]""");
        world.Start();
        var only = world.System.CurrentQuest!;
        ((CountingTask)only.ActiveTask!).Count();
        world.StepUntil(() => only.IsQuestCompleted);
        world.Events.Clear();

        only.Claim();
        world.System.NextQuest();
        // Unavailable comes first because the cooldown of the claimed quest is handled even though
        // no quest follows it.
        Assert.Equal(new[] { "OnQuestsUnavailable", "OnQuestsCompleted" }, world.Events);
        Assert.Null(world.System.CurrentQuest);

        world.Clock.Now += 60;
        world.StepFrame();
        // The timer still ends in the normal way and QuestAvailable is raised, so a subscriber
        // must be ready for CurrentQuest to be null.
        Assert.Equal(new[] { "OnQuestsUnavailable", "OnQuestsCompleted", "OnTimerComplete", "QuestAvailable" }, world.Events);
        Assert.Null(world.System.CurrentQuest);
        Assert.Equal(1, world.System.CompletedQuests());
    }

    [Fact]
    public void Index_lookups_and_the_completed_count_follow_the_current_container()
    {
        using var world = ThreeQuests(s => Store(s, "Hello=1,Claimed Hello=1,Bananas=1,Photo=1,Claimed Photo=1"));
        world.Start();

        // The count covers the unbroken run of completed and claimed quests from the front: Hello
        // counts, Bananas ends the run, and Photo adds nothing although both its flags are set.
        Assert.Equal(1, world.System.CompletedQuests()); // stops at the unclaimed Bananas
        Assert.Equal("Photo", world.System.GetQuestByIndex(2)!.Name);
        Assert.Null(world.System.GetQuestByIndex(-1));
        Assert.Null(world.System.GetQuestByIndex(3));
        // An unknown quest gives the number of quests, 3, and not -1. A caller has to compare the
        // index with the count to notice a miss.
        Assert.Equal(3, world.System.GetQuestIndex(new Quest { Name = "Elsewhere" }));
    }

    [Fact]
    public void An_introductory_container_is_offered_alone_until_it_is_completed()
    {
        QuestContainer intro = null!, main = null!;
        using var world = QuestWorld.Build(w =>
        {
            intro = w.Container;
            intro.IsIntroductory = true;
            intro.AreaMarker = w.Scene.CreateObject("intro marker");
            w.AddTask<CountingTask>(w.AddQuest("Intro"));
            main = w.Scene.CreateObject("Main quests").AddComponent<QuestContainer>();
            main.AreaMarker = w.Scene.CreateObject("main marker");
            // The container is named twice: AddQuest puts the quest into its list, and AddTask
            // places the task's object under its transform.
            w.AddTask<CountingTask>(w.AddQuest("First", container: main), container: main);
        });
        world.Start();

        // Starting the quest disables every container; the restore before it enabled only the introductory one.
        Assert.False(intro.CanBeActivated);
        Assert.False(main.CanBeActivated);
        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
        world.StepUntil(() => quest.IsQuestCompleted);

        // The quest is completed but not claimed here, and that is enough to complete the
        // introductory container and open the main one.
        Assert.True(intro.IsCompleted);
        Assert.False(intro.CanBeActivated);
        Assert.True(main.CanBeActivated);
        Assert.True(main.AreaMarker!.ActiveSelf);
        Assert.False(intro.AreaMarker!.ActiveSelf);
    }

    /// <summary>
    /// Turns text such as "Hello=1,Claimed Hello=1" into integer settings. Empty entries are
    /// dropped, so an empty text stores nothing instead of failing on the missing value. Spaces
    /// belong to the key, so none may follow a comma; a value that is not a number throws.
    /// </summary>
    internal static void Store(SettingsStore settings, string pairs)
    {
        foreach (var pair in pairs.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            settings.SetInt(parts[0], int.Parse(parts[1]));
        }
    }
}
