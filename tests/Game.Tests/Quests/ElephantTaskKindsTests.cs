/*
 * Exercises each kind of elephant task inside a small two-task quest built by Fixture<T>. The
 * fixture replaces the guide, the hands and the area events with recorders, waits until the task
 * is in progress, and hands everything to the test. Tests then raise hub, grab or area events and
 * check the count, the guide calls, the spoken phrases and whether the task has ended. Counting
 * happens within the raised event, while completion and speech often need Settle() to play out.
 */
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class ElephantTaskKindsTests
{
    private static readonly PickupTypes Banana = new(1);
    private static readonly PickupTypes Apple = new(2);
    private static readonly PickupTypes Hat = new(7);
    private static readonly PickupTypes Camera = new(26);
    /// <summary>
    /// Build adds this zone to every task that is a TaskReturnToArea; Pool is never added and
    /// serves as the wrong area.
    /// </summary>
    private static readonly AreaZoneType Lookout = new(9);
    private static readonly AreaZoneType Pool = new(8);

    /// <summary>
    /// Logs each call as a short word. The two SetTargetActor overloads get different words, so a
    /// test can tell which one a task used.
    /// </summary>
    private sealed class Guide : ITaskTargeter
    {
        public List<string> Calls { get; } = new();

        public Component? TargetOutline { get; set; }

        public void SetTarget(Transform target, bool actorTarget) => Calls.Add("target");

        public void SetTargetCategory(SocketCategory category) => Calls.Add("category");

        public void SetTargetPickupType(BitFlags kinds) => Calls.Add("kinds");

        public void SetTargetActor() => Calls.Add("actor");

        public void SetTargetActor(BitFlags kinds) => Calls.Add("actor with kinds");

        public void RemoveTarget() => Calls.Add("off");
    }

    /// <summary>
    /// Wraps the item in a Grip and raises the event for the right hand, which is all a task sees
    /// of a grab or a drop.
    /// </summary>
    private sealed class Hands : IQuestGrabber
    {
        public event Action<IQuestGrip, HandType>? OnEndGrab;

        public event Action<IQuestGrip, HandType>? OnEndUngrab;

        public void Grab(SceneObject item) => OnEndGrab?.Invoke(new Grip(item), HandType.Right);

        public void Drop(SceneObject item) => OnEndUngrab?.Invoke(new Grip(item), HandType.Right);

        private sealed record Grip(SceneObject? PickupObject) : IQuestGrip;
    }

    private sealed class Areas : IDistanceCheckEvents
    {
        public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentInArea;

        /// <summary>
        /// Nothing here raises a leave, so the empty accessors accept subscribers and keep none.
        /// </summary>
        public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentLeaveArea
        {
            add { }
            remove { }
        }

        public void Enter(DistanceCheckAgent agent, DistanceCheckArea area) => OnAgentInArea?.Invoke(agent, area);
    }

    private sealed class PooledItem : Component, IPooledItemKind
    {
        public PickupTypes? ItemType { get; set; }
    }

    private sealed class Glow : IQuestHeadGlow
    {
        public List<float> Values { get; } = new();

        public void SetHeadGlow(string property, float value)
        {
            // Checked inside the fake, so a task that drives another property fails at the call
            // itself.
            Assert.Equal("_ShitWeight", property);
            Values.Add(value);
        }
    }

    /// <summary>One quest of the task under test and a closing task, with a recording guide, hands and areas.</summary>
    private sealed class Fixture<T> : IDisposable
        where T : QuestTask, new()
    {
        private Fixture(QuestWorld world, T task, Guide guide, Hands hands, Areas areas, EventCollector events)
        {
            World = world;
            Task = task;
            Guide = guide;
            Hands = hands;
            Areas = areas;
            Events = events;
        }

        public QuestWorld World { get; }

        public T Task { get; }

        public Guide Guide { get; }

        public Hands Hands { get; }

        public Areas Areas { get; }

        public EventCollector Events { get; }

        public TaskEventCollector Hub => World.Hub;

        /// <summary>
        /// Builds and starts the quest, then returns once the task is in progress. The setup
        /// callback runs after the defaults, so a test can override the reaction or the areas set
        /// here.
        /// </summary>
        public static Fixture<T> Build(int count = 1, Action<T>? setup = null)
        {
            var guide = new Guide();
            var hands = new Hands();
            var areas = new Areas();
            T task = null!;
            EventCollector events = null!;
            var world = QuestWorld.Build(w =>
            {
                // The recorders are bound before any task is added and before Start, so the task
                // works with them from its first activation.
                w.Bindings.Override<ITaskTargeter>(guide);
                w.Bindings.Override<IQuestGrabber>(hands);
                w.Bindings.Override<IDistanceCheckEvents>(areas);
                events = w.Bindings.Bind(w.Scene.CreateObject("events").AddComponent<EventCollector>());
                var quest = w.AddQuest("Errand");
                task = w.AddTask<T>(quest, "Do the errand", count, t =>
                {
                    // The distinct text lets a test recognise this reaction in Spoken, separate
                    // from the repeated description.
                    t.NegativeReactionContainer = new TaskReactionContainer
                    {
                        TaskReaction = new TaskReaction { Texts = new[] { "Not yet!" }, Mood = Mood.Sad },
                    };
                    if (t is TaskReturnToArea r)
                    {
                        r.AreaTypes.Add(Lookout);
                    }

                    setup?.Invoke(t);
                });
                // Keeps the task under test from being the last of the quest; this one completes
                // by itself.
                w.AddTask<AutoCompleteTask>(quest, "Thanks");
            }).Start();
            // The briefing plays first, so the task is not in progress straight after Start.
            world.StepUntil(() => task.IsInProgress);
            // Drops the calls made while the task started, so tests see only what their own events
            // cause.
            guide.Calls.Clear();
            return new Fixture<T>(world, task, guide, hands, areas, events);
        }

        public SceneObject Item(PickupTypes kind)
        {
            var obj = World.Scene.CreateObject($"item {kind.Value}");
            obj.AddComponent<PooledItem>().ItemType = kind;
            return obj;
        }

        public ActorBase Actor(string name) => World.Scene.CreateObject(name).AddComponent<PlainActor>();

        /// <summary>
        /// Raises the area event by hand for a new agent and area. Both objects are inactive before
        /// their components are added, which keeps real distance checks out of the test.
        /// </summary>
        public void EnterArea(AreaZoneType zone, CheckAgentKind agent = CheckAgentKind.Player)
        {
            var a = World.Scene.CreateObject("agent");
            a.SetActive(false);
            var b = World.Scene.CreateObject("area");
            b.SetActive(false);
            var agentComponent = a.AddComponent<DistanceCheckAgent>();
            agentComponent.agentType = agent;
            var area = b.AddComponent<DistanceCheckArea>();
            area.AreaZoneType = zone;
            Areas.Enter(agentComponent, area);
        }

        /// <summary>Lets the reaction routines play out.</summary>
        public void Settle() => World.StepFrames(600);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Casts each PickupTypes value to the PickupKind with the same number, so the two have to
    /// agree on their numbering.
    /// </summary>
    private static BitFlags Kinds(params PickupTypes[] kinds) => BitFlags.Of(kinds.Select(k => (PickupKind)k.Value).ToArray());

    [Fact]
    public void A_knock_out_with_a_banana_counts_only_bananas_and_the_first_of_two_hits_gets_the_elephant_to_repeat_the_task()
    {
        using var f = Fixture<TaskHitActorUsingItem>.Build(count: 2, t => t.TargetPickupTypes = Kinds(Banana));
        // The apple is not a target kind, so the count stays at 0 of 2.
        f.Hub.RaiseHitActor(Apple);
        Assert.Equal(0, f.Task.SubTaskCompletedCount);

        f.Hub.RaiseHitActor(Banana);
        f.Settle();
        Assert.Equal(1, f.Task.SubTaskCompletedCount);
        // The first of two hits is not enough, so the negative reaction is spoken and the
        // description is repeated after it.
        Assert.Equal(new[] { "Not yet!", "Do the errand" }, f.World.Spoken.TakeLast(2));
        Assert.True(f.Task.IsInProgress);

        f.Hub.RaiseHitActor(Banana);
        f.Settle();
        Assert.True(f.Task.IsCompleted);
        Assert.Equal("off", f.Guide.Calls[^1]); // the guide is off once the task ended
    }

    /// <summary>
    /// Plain names are used because each kind needs a different Fixture&lt;T&gt;; the switch in the
    /// test turns them into fixtures, with "photo" taking the default arm.
    /// </summary>
    public static TheoryData<string> GuidedKinds => new() { "hit", "bone", "give", "photo" };

    [Theory]
    [MemberData(nameof(GuidedKinds))]
    public void Grabbing_a_target_item_moves_the_guide_to_a_character_and_letting_go_moves_it_back(string kind)
    {
        // The photo task is set up with the camera and the hat as targets, so grabbing the camera
        // is what moves its guide.
        var item = kind == "photo" ? Camera : Banana;
        var (guide, hands, make, dispose) = kind switch
        {
            "hit" => Open(Fixture<TaskHitActorUsingItem>.Build(setup: t => t.TargetPickupTypes = Kinds(Banana))),
            "bone" => Open(Fixture<TaskHitBodyPart>.Build(setup: t => t.TargetPickupTypes = Kinds(Banana))),
            "give" => Open(Fixture<TaskGiveItemToActor>.Build(setup: t => t.TargetPickupTypes = Kinds(Banana))),
            _ => Open(Fixture<TaskPolaroid>.Build(setup: t => t.TargetPickupTypes = Kinds(Camera, Hat))),
        };
        using var _ = dispose;

        hands.Grab(make(Apple)); // another kind changes nothing
        Assert.Empty(guide.Calls);
        var held = make(item);
        hands.Grab(held);
        // The item target is switched off before the character target is set. Only the photo task
        // passes kinds along, as it looks for characters by what they wear.
        Assert.Equal(new[] { "off", kind == "photo" ? "actor with kinds" : "actor" }, guide.Calls);
        guide.Calls.Clear();
        hands.Drop(held);
        Assert.Equal(new[] { "kinds" }, guide.Calls);
    }

    /// <summary>
    /// Reduces fixtures of different task types to one tuple type, so that all arms of the switch
    /// agree. The last element is the fixture itself, for disposal.
    /// </summary>
    private static (Guide, Hands, Func<PickupTypes, SceneObject>, IDisposable) Open<T>(Fixture<T> f)
        where T : QuestTask, new() => (f.Guide, f.Hands, f.Item, f);

    [Fact]
    public void A_second_hit_on_the_same_characters_bone_does_not_count_even_with_another_target_item()
    {
        // Three are needed, so the two counted hits leave the task open and the count can still be
        // read.
        using var f = Fixture<TaskHitBodyPart>.Build(count: 3, t =>
        {
            t.TargetPickupTypes = Kinds(Banana, Apple);
            t.Bone = 10;
        });
        var anna = f.Actor("Anna");
        var ben = f.Actor("Ben");
        f.Hub.RaiseHitActorBone(Banana, anna, 10);
        f.Hub.RaiseHitActorBone(Apple, anna, 10);
        f.Hub.RaiseHitActorBone(Banana, ben, 3); // another bone
        f.Hub.RaiseHitActorBone(Hat, ben, 10); // not a target kind
        // Only Anna's first hit has counted. Ben's two misses do not use up his turn, so his valid
        // hit on the next line brings the count to 2.
        Assert.Equal(1, f.Task.SubTaskCompletedCount);
        f.Hub.RaiseHitActorBone(Apple, ben, 10);
        Assert.Equal(2, f.Task.SubTaskCompletedCount);
    }

    [Fact]
    public void Bait_counts_a_visitor_baited_before_the_cage_hit_once_the_cage_is_hit_and_ends_only_back_at_the_lookout()
    {
        using var f = Fixture<TaskBaitActor>.Build(count: 2, t => t.TargetPickupTypes = Kinds(Banana));
        var visitor = f.Actor("visitor");
        // Baited before the cage is hit: the visitor is remembered but not yet counted, which is
        // why the count is still 0 after the two hits that do not qualify.
        f.Events.Raise(visitor, ActorEventType.Baited);
        f.Hub.RaiseHitCage(Banana); // the bait kind does not count as the cage hit
        f.Hub.RaiseHitCage(null); // nor does a hit without a kind
        Assert.Equal(0, f.Task.SubTaskCompletedCount);
        // An apple is not the bait, so this is a valid cage hit and the visitor baited earlier
        // counts at once.
        f.Hub.RaiseHitCage(Apple);
        Assert.Equal(1, f.Task.SubTaskCompletedCount);
        f.Events.Raise(visitor, ActorEventType.Knockout);
        Assert.Equal(1, f.Task.SubTaskCompletedCount);
        // The cage has already been hit, so this baiting counts immediately, even for the same
        // visitor. The knockout before it did not.
        f.Events.Raise(visitor, ActorEventType.Baited);
        Assert.Equal(2, f.Task.SubTaskCompletedCount);
        f.Settle();
        Assert.True(f.Task.IsInProgress); // the count alone does not end it

        f.EnterArea(Pool);
        // The right zone but the wrong kind of agent; the line before has the right agent in the
        // wrong zone. Neither ends the task.
        f.EnterArea(Lookout, CheckAgentKind.Visitor);
        f.Settle();
        Assert.True(f.Task.IsInProgress);
        f.EnterArea(Lookout);
        f.Settle();
        Assert.True(f.Task.IsCompleted);
    }

    [Fact]
    public void Entering_the_lookout_before_the_count_is_reached_repeats_the_task_and_keeps_it_active()
    {
        using var f = Fixture<TaskStealItemFromActor>.Build(setup: t => t.TargetPickupTypes = Kinds(Hat));
        // The player arrives with 0 of 1 thefts, so the task reacts and repeats itself instead of
        // ending.
        f.EnterArea(Lookout);
        f.Settle();
        Assert.Equal(new[] { "Not yet!", "Do the errand" }, f.World.Spoken.TakeLast(2));
        Assert.True(f.Task.IsInProgress);

        f.Hub.RaiseStealItemFromActor(Banana);
        Assert.Equal(0, f.Task.SubTaskCompletedCount);
        // The hat is a target kind and brings the count to 1. The task then completes without
        // another area event being raised.
        f.Hub.RaiseStealItemFromActor(Hat);
        f.Settle();
        Assert.True(f.Task.IsCompleted);
        Assert.Empty(f.Guide.Calls); // stealing has no guide
    }

    /// <summary>
    /// The task below accepts bananas into the mask or nose socket. The first case meets both
    /// conditions, the second fails on the socket and the third on the item kind.
    /// </summary>
    [Theory]
    [InlineData(TaskGiveItemSocket.Mask, "Banana", 1)]
    [InlineData(TaskGiveItemSocket.Hat, "Banana", 0)]
    [InlineData(TaskGiveItemSocket.Mask, "Apple", 0)]
    public void A_gift_counts_only_into_the_listed_sockets_and_of_the_target_kinds(TaskGiveItemSocket socket, string kind, int counted)
    {
        using var f = Fixture<TaskGiveItemToActor>.Build(count: 2, t =>
        {
            t.TargetPickupTypes = Kinds(Banana);
            t.SocketType = BitFlags.Of(TaskGiveItemSocket.Mask, TaskGiveItemSocket.Nose);
        });
        f.Hub.RaiseGiveItemToActor(kind == "Banana" ? Banana : Apple, socket);
        Assert.Equal(counted, f.Task.SubTaskCompletedCount);
    }

    [Fact]
    public void A_photo_counts_a_character_wearing_two_target_items_once_and_one_wearing_none_only_switches_the_guide_off()
    {
        using var f = Fixture<TaskPolaroid>.Build(count: 3, t => t.TargetPickupTypes = Kinds(Camera, Hat, Banana));
        var visitor = f.Actor("visitor");
        // Wears no target item, so nothing is counted, yet the guide still goes off.
        f.Hub.RaisePhotoShot(visitor, new[] { Apple });
        Assert.Equal(new[] { "off" }, f.Guide.Calls);
        Assert.Equal(0, f.Task.SubTaskCompletedCount);
        // Two of the three kinds match, but the photo adds 1, not 2. The same visitor's earlier
        // failed photo does not keep this one from counting.
        f.Hub.RaisePhotoShot(visitor, new[] { Apple, Hat, Banana });
        Assert.Equal(1, f.Task.SubTaskCompletedCount);
    }

    [Fact]
    public void A_task_without_target_kinds_warns_once_when_it_starts()
    {
        // Capture has to begin before Build, because the warning is written while the task starts.
        using var log = Log.Capture();
        using var f = Fixture<TaskHitActorUsingItem>.Build();
        Assert.Single(log.Warnings, w => w.Contains("has no target kinds", StringComparison.Ordinal));
        f.Hub.RaiseHitActor(Banana);
        // With no target kinds no item can match, so even a banana hit leaves the count at 0.
        Assert.Equal(0, f.Task.SubTaskCompletedCount);
    }

    [Fact]
    public void The_trunk_shake_counts_a_drop_only_after_a_grab_and_its_end_stops_the_glow_within_a_frame()
    {
        var glow = new Glow();
        using var f = Fixture<TaskGrabActor>.Build(setup: t => t.BodyReferences = glow);
        var elephant = f.Actor("elephant");
        var kind = new ActorTypes(5);
        f.World.StepFrames(30);
        // One value above 0 and up to 0.5 among the 30 frames is enough to show that the glow is
        // running.
        Assert.Contains(glow.Values, v => v > 0f && v <= 0.5f);

        // A drop with no grab before it is ignored; the grab and drop pair that follows is the one
        // that counts.
        f.Hub.RaiseDropActor(kind, elephant);
        Assert.Equal(0, f.Task.SubTaskCompletedCount);
        f.Hub.RaiseGrabActor(kind, elephant);
        f.Hub.RaiseDropActor(kind, elephant);
        Assert.True(f.Task.IsCompleted); // at once, while the praise still plays
        // The task is already completed, but the glow needs this one frame to write its final 0.
        f.World.StepFrame();
        Assert.Equal(0f, glow.Values[^1]);
        Assert.False(f.Task.IsShining);
    }
}
