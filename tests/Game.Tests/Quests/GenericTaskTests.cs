/*
 * Runs single quest tasks against a small quest world and checks how they count, react and end.
 * Each test replaces bindings inside the Build callback, which fills the locals declared before
 * it, and only then starts the world, so the tasks subscribe to the replacements. After that the
 * test raises area, grab or button events itself and steps frames where a reaction needs time to
 * finish. Counts change at once on an event, while completion often comes only after some frames,
 * so the order of events, asserts and steps matters.
 */
using GeneralTools;
using System.Numerics;
using Interface;
using Quests;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class GenericTaskTests
{
    private static readonly AreaZoneType Pond = new(3);
    private static readonly AreaZoneType Shed = new(4);
    private static readonly CheckAgentType Player = new(0);
    private static readonly CheckAgentType Ball = new(5);

    /// <summary>Raises area events by hand, for exact sequences.</summary>
    private sealed class ManualAreas : IDistanceCheckEvents
    {
        public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentInArea;

        public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentLeaveArea;

        /// <summary>
        /// Sums the handlers of both events, so a task that listens for entering and leaving adds
        /// two. An event without handlers is null, hence the fallback to zero.
        /// </summary>
        public int Listeners => (OnAgentInArea?.GetInvocationList().Length ?? 0) + (OnAgentLeaveArea?.GetInvocationList().Length ?? 0);

        public void Enter(DistanceCheckAgent agent, DistanceCheckArea area) => OnAgentInArea?.Invoke(agent, area);

        public void Leave(DistanceCheckAgent agent, DistanceCheckArea area) => OnAgentLeaveArea?.Invoke(agent, area);
    }

    // Agents and areas for hand-raised events live on inactive objects, so no distance check system tracks them.
    private static DistanceCheckAgent Agent(QuestWorld world, CheckAgentType type)
    {
        var obj = world.Scene.CreateObject("agent");
        // Deactivated before the component is added, so the agent is never enabled on an active
        // object, not even for a moment.
        obj.SetActive(false);
        var agent = obj.AddComponent<DistanceCheckAgent>();
        agent.agentType = type;
        return agent;
    }

    /// <summary>
    /// Makes a new area object on each call. Tests that enter and leave through separate calls
    /// therefore pass different instances of one zone type, and the tasks have to match by type
    /// rather than by area object.
    /// </summary>
    private static DistanceCheckArea Area(QuestWorld world, AreaZoneType type)
    {
        var obj = world.Scene.CreateObject("area");
        obj.SetActive(false);
        var area = obj.AddComponent<DistanceCheckArea>();
        area.AreaZoneType = type;
        return area;
    }

    /// <summary>
    /// Logs each guide call as text in call order, so a test can compare the whole sequence and
    /// notices a repeated or extra call as well as a missing one.
    /// </summary>
    private sealed class RecordingTargeter : ITaskTargeter
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Setting the outline adds nothing to Calls, so a test has to check it separately.
        /// </summary>
        public Component? TargetOutline { get; set; }

        public void SetTarget(Transform target, bool actorTarget) => Calls.Add($"target {target.SceneObject.Name}");

        public void SetTargetCategory(SocketCategory category) => Calls.Add($"category {category}");

        public void SetTargetPickupType(BitFlags kinds) => Calls.Add("kinds");

        public void SetTargetActor() => Calls.Add("actor");

        public void SetTargetActor(BitFlags kinds) => Calls.Add("actor kinds");

        public void RemoveTarget() => Calls.Add("remove");
    }

    /// <summary>
    /// Stands in for the player's hands. Grab and Drop raise their event synchronously with a new
    /// right-hand grip around the given object, so a task has reacted by the time the call returns.
    /// </summary>
    private sealed class Grabber : IQuestGrabber
    {
        public event Action<IQuestGrip, HandType>? OnEndGrab;

        public event Action<IQuestGrip, HandType>? OnEndUngrab;

        public void Grab(SceneObject item) => OnEndGrab?.Invoke(new Grip(item), HandType.Right);

        public void Drop(SceneObject item) => OnEndUngrab?.Invoke(new Grip(item), HandType.Right);

        private sealed record Grip(SceneObject? PickupObject) : IQuestGrip;
    }

    [Fact]
    public void The_player_walking_into_a_listed_area_completes_the_area_task()
    {
        TaskMoveToSomeArea task = null!;
        SceneObject player = null!;
        using var world = QuestWorld.Build(w =>
        {
            // The scene's distance check system, bound with its notifications.
            var system = w.Bindings.Bind(w.Scene.CreateObject("distance checks").AddComponent<DistanceCheckSystem>());
            // Wraps the real system instead of a hand-driven fake, so this test also covers the
            // path from positions to area events.
            w.Bindings.Override<IDistanceCheckEvents>(new DistanceCheckSystemEvents(system));
            var pond = w.Scene.CreateObject("pond");
            pond.Transform.Position = new Vector3(10, 0, 0);
            pond.Transform.LocalScale = new Vector3(4); // a sphere of radius 2
            var area = pond.AddComponent<DistanceCheckArea>();
            area.AreaFormType = AreaFormType.Sphere;
            area.AreaZoneType = Pond;
            player = w.Scene.CreateObject("player");
            player.AddComponent<DistanceCheckAgent>().agentType = Player;
            task = w.AddTask<TaskMoveToSomeArea>(w.AddQuest("Walk"), setup: t => t.AreaTypes.Add(Pond));
        }).Start();

        // The area is centred at x = 10 with radius 2 and so spans 8 to 12. The player has not
        // been moved yet and must stay uncounted over ten frames; x = 9 below is inside.
        world.StepFrames(10);
        Assert.Equal(0, task.SubTaskCompletedCount);
        player.Transform.Position = new Vector3(9, 0, 0);
        // Entering has to be noticed within five frames. Completion is awaited separately because
        // the reaction still has to run after the count reaches one.
        Assert.InRange(world.StepUntil(() => task.SubTaskCompletedCount == 1, 5), 0, 5);
        world.StepUntil(() => task.IsCompleted);
        Assert.True(world.System.CurrentQuest!.IsQuestCompleted);
    }

    [Fact]
    public void Without_the_area_notifications_the_scene_start_names_the_missing_binding_once()
    {
        using var log = Log.Capture();
        TaskMoveToSomeArea first = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Bindings.Remove<IDistanceCheckEvents>();
            var q = w.AddQuest("Walk");
            first = w.AddTask<TaskMoveToSomeArea>(q, setup: t => t.AreaTypes.Add(Pond));
        }).Start();
        world.StepFrames(3);

        // Single fails on a second error too, so neither the start nor the three frames after it
        // may repeat the report. The task also must not be in progress without its event source.
        var error = Assert.Single(log.Errors);
        Assert.Contains("IDistanceCheckEvents", error);
        Assert.Contains("property 'DistanceChecks'", error);
        Assert.Contains("QuestSceneServices", error);
        Assert.False(first.IsInProgress);
    }

    [Fact]
    public void The_area_task_counts_matching_agents_and_decides_at_the_reaction()
    {
        var areas = new ManualAreas();
        TaskMoveToSomeArea byPlayer = null!;
        TaskMoveToSomeArea byBalls = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Bindings.Override<IDistanceCheckEvents>(areas);
            var q = w.AddQuest("Areas");
            // Only an area type is set here, and the asserts below show that this task then counts
            // the player and ignores the ball. The second task has to switch to DynamicObject and
            // list its agent types.
            byPlayer = w.AddTask<TaskMoveToSomeArea>(q, setup: t => t.AreaTypes.Add(Pond));
            byBalls = w.AddTask<TaskMoveToSomeArea>(q, count: 3, setup: t =>
            {
                t.CheckerObjectType = CheckerObjectType.DynamicObject;
                t.AreaTypes.AddRange(new[] { Pond, Shed });
                t.AgentTypes.Add(Ball);
            });
        }).Start();
        var player = Agent(world, Player);
        var ball = Agent(world, Ball);

        // The second task would match this ball in the pond, but it is not listening yet because
        // the quest runs its tasks one after another. That is why its count below reaches 2 and
        // not 3.
        areas.Enter(ball, Area(world, Pond)); // not the player
        areas.Enter(player, Area(world, Shed)); // not a listed area
        Assert.Equal(0, byPlayer.SubTaskCompletedCount);
        // Reaching the required count starts the reaction at once, and the result is fixed at that
        // moment. The leave that follows takes the count from 1 back to 0 without undoing it.
        areas.Enter(player, Area(world, Pond));
        areas.Leave(player, Area(world, Pond)); // leaving before the reaction is over lowers the count...
        Assert.Equal(0, byPlayer.SubTaskCompletedCount);
        world.StepUntil(() => byPlayer.IsCompleted); // ...but the reaction already decided the task is done
        // The remaining task reacts to both entering and leaving, so the two handlers are one on
        // each event. A higher number would mean the finished task had kept its subscriptions.
        Assert.Equal(2, areas.Listeners); // only the second task listens now

        areas.Enter(ball, Area(world, Pond));
        areas.Enter(ball, Area(world, Shed)); // the same agent in two areas counts twice
        Assert.Equal(2, byBalls.SubTaskCompletedCount);
        // AgentsInArea holds an entry per entry event, not per distinct agent: the one ball is in
        // it twice.
        Assert.Equal(2, byBalls.AgentsInArea.Count);
        areas.Leave(ball, Area(world, Shed));
        // Leaving is matched by agent instance. This ball has the right type but was never
        // entered, so the count stays at the 1 left after 2 - 1, short of the required 3.
        areas.Leave(Agent(world, Ball), Area(world, Pond)); // another ball that was never counted in
        Assert.Equal(1, byBalls.SubTaskCompletedCount);
        world.StepFrames(5);
        Assert.False(byBalls.IsCompleted);
    }

    [Fact]
    public void Removing_from_an_area_ends_the_task_at_once_when_the_count_is_reached()
    {
        var areas = new ManualAreas();
        TaskRemoveFromArea task = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Bindings.Override<IDistanceCheckEvents>(areas);
            task = w.AddTask<TaskRemoveFromArea>(w.AddQuest("Tidy"), count: 2, setup: t =>
            {
                t.AreaTypes.Add(Shed);
                t.AgentTypes.Add(Ball);
            });
        }).Start();
        var reactions = 0;
        // Counts reactions to prove that this task type finishes without one.
        task.OnReactionStarted += () => reactions++;
        var shed = Area(world, Shed);

        // Reported inside after the task started (before the checks' first pass): nothing to put back yet.
        areas.Enter(Agent(world, Ball), shed);
        // An entry lowers the count but never below zero. Without that floor the count would be -1
        // here and the two later removals would not be enough.
        Assert.Equal(0, task.SubTaskCompletedCount);
        areas.Leave(Agent(world, Ball), shed);
        areas.Enter(Agent(world, Ball), shed);
        areas.Leave(Agent(world, Ball), shed);
        Assert.Equal(1, task.SubTaskCompletedCount); // 1 - 1 + 1
        // The player is not in AgentTypes, so this leave changes nothing and the count stays at 1
        // of 2.
        areas.Leave(Agent(world, Player), shed);
        Assert.False(task.IsCompleted);
        // The second counted removal completes the task inside the event call itself. No frame is
        // stepped before the asserts, and the handlers on both events must already be gone.
        areas.Leave(Agent(world, Ball), shed);
        Assert.True(task.IsCompleted);
        Assert.Equal(0, reactions);
        Assert.Equal(0, areas.Listeners);
    }

    [Fact]
    public void The_button_task_guides_to_the_button_and_counts_a_press()
    {
        var targeter = new RecordingTargeter();
        TaskButton task = null!;
        WorldButton button = null!;
        Component outline = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Bindings.Override<ITaskTargeter>(targeter);
            button = w.Scene.CreateObject("feed button").AddComponent<WorldButton>();
            outline = w.Scene.CreateObject("outline").AddComponent<QuestTextLabel>();
            task = w.AddTask<TaskButton>(w.AddQuest("Press"), setup: t =>
            {
                t.WorldButton = button;
                t.TargetOutline = outline;
            });
        }).Start();
        // The guide is set during the start, before any press.
        Assert.Equal(new[] { "target feed button" }, targeter.Calls);
        Assert.Same(outline, targeter.TargetOutline);

        button.Press();
        world.StepUntil(() => task.IsCompleted);
        // Pressed again after completion: a count of 2 would mean the task was still subscribed to
        // the button.
        button.Press();
        Assert.Equal(1, task.SubTaskCompletedCount);
        // RemoveTarget is called twice by the end, so an ITaskTargeter has to accept a removal
        // when the target is already gone.
        Assert.Equal(new[] { "target feed button", "remove", "remove" }, targeter.Calls);
    }

    [Fact]
    public void The_socket_task_counts_only_unforced_attaches_and_moves_the_guide_with_the_held_item()
    {
        var targeter = new RecordingTargeter();
        var grabber = new Grabber();
        TaskSocket task = null!;
        Socket socket = null!;
        Socketable hat = null!, glasses = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Bindings.Override<ITaskTargeter>(targeter);
            w.Bindings.Override<IQuestGrabber>(grabber);
            socket = w.Scene.CreateObject("scarecrow head").AddComponent<Socket>();
            // A socket holds a set of accepted categories as bit flags, while an item has a single
            // category value, so the category is turned into a bit index here.
            socket._category = BitFlags.FromIndices((int)SocketCategory.Hat);
            var hatRoot = w.Scene.CreateObject("hat");
            hat = w.Scene.CreateObject("hat mesh", hatRoot.Transform).AddComponent<Socketable>();
            hat._category = SocketCategory.Hat;
            glasses = w.Scene.CreateObject("glasses").AddComponent<Socketable>();
            glasses._category = SocketCategory.Glasses;
            task = w.AddTask<TaskSocket>(w.AddQuest("Dress"), setup: t =>
            {
                t.SocketBase = socket;
                t.SocketCategory = SocketCategory.Hat;
            });
        }).Start();
        Assert.Equal(new[] { "category Hat" }, targeter.Calls);

        // The glasses have another category than the task asks for, so grabbing them neither marks
        // an item as held nor moves the guide.
        grabber.Grab(glasses.SceneObject);
        Assert.False(task.ItemInHand);
        grabber.Grab(hat.Transform.Parent!.SceneObject); // the socketable sits below the grabbed pickup
        Assert.True(task.ItemInHand);
        world.PickupListener.PickupEnabled(); // ignored while an item is in hand
        // Drop gets the mesh object although Grab got its parent; both have to lead to the same
        // socketable.
        grabber.Drop(hat.SceneObject);
        world.PickupListener.PickupEnabled();
        // In order: the start points at the hat category, the grab removes that and targets the
        // socket, the drop points at the category again, and the last PickupEnabled repeats it.
        // The PickupEnabled call made while the hat was held leaves no entry.
        Assert.Equal(new[] { "category Hat", "remove", "target scarecrow head", "category Hat", "category Hat" }, targeter.Calls);

        socket.ForceAttach(glasses); // the game's forced snap does not count
        Assert.Equal(0, task.SubTaskCompletedCount);
        // Takes the glasses out so that the socket is free for the hat.
        socket.ForceUnattach(false);
        // Despite the word Force in its name, this attach counts for the task, unlike ForceAttach
        // above.
        socket.ForceAttachSmooth(hat, null);
        Assert.Equal(1, task.SubTaskCompletedCount);
        world.StepUntil(() => task.IsCompleted);
        Assert.Equal("remove", targeter.Calls[^1]);
    }

    [Fact]
    public void An_auto_complete_task_ends_after_its_reaction()
    {
        AutoCompleteTask task = null!;
        using var world = QuestWorld.Build(w => task = w.AddTask<AutoCompleteTask>(w.AddQuest("Free"))).Start();
        // The count is already full right after the start, without any event. The frames stepped
        // next are only for the reaction, and as the sole task it then completes the quest too.
        Assert.Equal(1, task.SubTaskCompletedCount);
        world.StepFrames(2);
        Assert.True(task.IsCompleted);
        Assert.True(world.System.CurrentQuest!.IsQuestCompleted);
    }
}
