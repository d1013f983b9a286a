/*
 * Feeds the quest system broken scene setups and checks that it logs them and still starts in a
 * usable state. Each test captures the log before the world is built, so messages from building
 * and starting are both seen, and then checks the log, the current quest and the recorded events.
 */
using Quests;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class QuestBadInputTests
{
    [Fact]
    public void A_first_container_without_quests_is_logged_and_the_manager_reports_no_quest_left()
    {
        using var log = Log.Capture();
        // The empty callback leaves the world's container in place but without quests.
        using var world = QuestWorld.Build(_ => { }).Start();

        Assert.Contains(log.Warnings, m => m.Contains("has no quests"));
        Assert.Null(world.System.CurrentQuest);
        // Running out of quests is reported during the start, before OnInit, so listeners must
        // cope with that order.
        Assert.Equal(new[] { "OnQuestsCompleted", "OnInit" }, world.Events);
        Assert.Equal(0, world.System.CompletedQuests());
        world.System.NextQuest(); // nothing to move on from: logged, no exception
        world.Timer.ActivateTimer();
        Assert.False(world.Timer.IsRunning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_scene_without_any_container_is_logged_and_starts_in_a_sound_state()
    {
        using var log = Log.Capture();
        // Destroyed at once rather than deferred, so the container is already gone when Start
        // looks for it.
        using var world = QuestWorld.Build(w => w.Container.SceneObject.DestroyImmediate()).Start();

        Assert.Single(log.Errors, m => m.Contains("no quest container"));
        Assert.Empty(world.System.QuestContainers);
        Assert.Null(world.System.CurrentQuest);
        Assert.True(world.System.IsInitialized);
        world.System.StartQuest();
        Assert.Null(world.System.GetQuestByIndex(0));
    }

    [Fact]
    public void A_quest_without_tasks_is_logged_and_completes_when_it_starts()
    {
        using var log = Log.Capture();
        using var world = QuestWorld.Build(w =>
        {
            var empty = w.AddQuest("Empty");
            // A null entry rather than an empty list, which covers two reports: a warning for the
            // missing task and an error because no task is left.
            empty.Tasks.Add(null!);
            w.AddTask<CountingTask>(w.AddQuest("Real"));
        }).Start();

        Assert.Contains(log.Errors, m => m.Contains("'Empty' has no tasks"));
        Assert.Contains(log.Warnings, m => m.Contains("missing tasks"));
        var empty = world.Container.Quests[0];
        Assert.True(empty.IsQuestCompleted);
        // Completion is stored under the quest's name, even for a quest that had nothing to do.
        Assert.Equal(1, world.Settings.GetInt("Empty"));
        Assert.Contains("OnQuestComplete Empty", world.Events);
    }

    [Fact]
    public void Quest_names_missing_or_twice_in_a_container_are_logged()
    {
        using var log = Log.Capture();
        using var world = QuestWorld.Build(w =>
        {
            w.AddTask<CountingTask>(w.AddQuest("Twin"));
            w.AddTask<CountingTask>(w.AddQuest("Twin"));
            w.AddTask<CountingTask>(w.AddQuest(""));
        }).Start();

        Assert.Contains(log.Warnings, m => m.Contains("'Twin' twice"));
        Assert.Contains(log.Warnings, m => m.Contains("without a name"));
        // Bad names are only reported; the first quest still becomes current.
        Assert.Equal("Twin", world.System.CurrentQuest?.Name);
    }
}
