/*
 * Runs a bring-a-banana task against the elephant and checks what is taken, counted, refused and
 * said. The fixture builds an elephant world with one quest and steps it until the task is in
 * progress and the elephant is idle. Tests then either put a pool item in the trunk socket or
 * raise the pre-take event on the hub, and step time before reading the results.
 */
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Engine;

namespace Zoo.Game.Tests.Elephant;

public sealed class TaskBringItemTests
{
    private sealed class Fixture : IDisposable
    {
        public ElephantWorld World { get; private set; } = null!;

        public TaskBringItem Task { get; private set; } = null!;

        public TaskMarkerTargeter Guide { get; private set; } = null!;

        public static Fixture Build(int count = 1)
        {
            var f = new Fixture();
            f.World = ElephantWorld.Build((e, q) =>
            {
                f.Guide = q.Scene.CreateObject("Guide").AddComponent<TaskMarkerTargeter>();
                // The test's own targeter replaces the bound one here, inside the author callback,
                // which runs before the scene starts.
                q.Bindings.Override<ITaskTargeter>(f.Guide);
                var quest = q.AddQuest("Snack");
                f.Task = q.AddTask<TaskBringItem>(quest, "Bring me a banana", count, t =>
                {
                    t.TargetPickupTypes = BitFlags.Of(PickupKind.Banana);
                    t.NegativeReactionContainer = new TaskReactionContainer
                    {
                        TaskReaction = new TaskReaction { Texts = new[] { "Not that!" }, Mood = Mood.Angry },
                    };
                });
                q.AddTask<AutoCompleteTask>(quest, "Thanks");
            });
            // Both conditions matter: an item given before the task runs, or while the elephant is
            // busy, would test something else.
            f.World.Quests.StepUntil(() => f.Task.IsInProgress && f.World.State == ActorStates.Idle);
            return f;
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData("Banana", true)]
    [InlineData("Apple", false)]
    public void The_elephant_takes_and_counts_the_wanted_kind_and_hands_any_other_back(string given, bool wanted)
    {
        using var f = Fixture.Build();
        Assert.Equal(BitFlags.Of(PickupKind.Banana), f.Guide.TargetPickupTypes);
        var item = f.World.GiveFromPool(given);
        // No frame has been stepped since the item was attached, so the guide must react during
        // the attach itself.
        Assert.Equal(wanted, f.Guide.TargetPickupTypes == null); // the guide goes off once a wanted item is in the trunk
        f.World.StepSeconds(3f);

        Assert.Equal(wanted ? 1 : 0, f.Task.SubTaskCompletedCount);
        Assert.Equal(wanted, f.Task.IsCompleted);
        Assert.Equal(wanted ? new[] { "give Banana", "take Banana" } : new[] { $"give {given}" }, f.World.Events);
        Assert.Equal(ActorStates.Idle, f.World.State);
        Assert.Equal(!wanted, item.SceneObject.ActiveSelf); // eaten, or dropped back out of the trunk
        Assert.False(item.GetComponent<Socketable>()!.IsAttached);
    }

    [Fact]
    public void A_taken_banana_below_the_count_gives_no_reaction_and_the_last_one_ends_the_task()
    {
        using var f = Fixture.Build(count: 2);
        // Taken after the briefing, so a reaction to the first banana would show as a higher
        // count.
        var spokenBefore = f.World.Quests.Spoken.Count;
        f.World.GiveFromPool("Banana");
        f.World.StepSeconds(3f);
        Assert.Equal(1, f.Task.SubTaskCompletedCount);
        Assert.True(f.Task.IsInProgress);
        Assert.Equal(spokenBefore, f.World.Quests.Spoken.Count);

        f.World.GiveFromPool("Banana");
        f.World.StepSeconds(3f);
        Assert.Equal(2, f.Task.SubTaskCompletedCount);
        Assert.True(f.Task.IsCompleted);
        Assert.False(f.World.Quests.Hub.HasPreTakeItemListeners); // after the task the elephant refuses items again
    }

    [Fact]
    public void A_pre_take_of_another_kind_switches_the_guide_off_and_repeats_the_task()
    {
        using var f = Fixture.Build();
        // Raised straight on the hub with nothing in the trunk, which isolates the task's own
        // answer from the elephant's handling of items.
        f.World.Quests.Hub.RaisePreTakeItem(PickupKind.Apple);
        Assert.Null(f.Guide.TargetPickupTypes);
        f.World.StepSeconds(6f);
        Assert.Contains("Not that!", f.World.Quests.Spoken);
        // The last line spoken must be the task text again, so the angry reaction has to come
        // before it.
        Assert.Equal("Bring me a banana", f.World.Quests.Spoken[^1]);
        Assert.Equal(0, f.Task.SubTaskCompletedCount);
        Assert.True(f.Task.IsInProgress);
    }
}
