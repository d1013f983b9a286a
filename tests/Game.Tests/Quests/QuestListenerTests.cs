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
                    w.Settings.SetInt("Gate", 1);
                }
            },
            early: managerFirst ? null : AddListener).Start();
        if (managerFirst)
        {
            AddListener(world.Scene);
            world.StepFrame();
        }

        Assert.Equal(completed ? 1 : 0, fired);
        Assert.NotNull(listener!.Quest);
    }

    [Fact]
    public void A_quest_listener_with_an_unknown_name_logs_and_does_nothing()
    {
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
        Assert.Equal(string.Empty, label.Text);

        var quest = world.System.CurrentQuest!;
        ((CountingTask)quest.ActiveTask!).Count();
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
        quest.Claim();
        world.System.NextQuest();
        world.StepFrame();
        Assert.Equal("Elephant is sleeping! 2h:05m", label.Text);

        world.Clock.Now += 7500 - 67;
        world.StepFrame();
        Assert.Equal("Elephant is sleeping! 1m:07s", label.Text);
        world.Clock.Now += 67;
        world.StepFrame();
        Assert.Equal("The elephant is awake!", label.Text);
        Assert.False(listener.OnCoolDown);
    }

    private sealed class LabelStub : IQuestTextLabel
    {
        public string Text { get; set; } = string.Empty;
    }
}
