using System.Numerics;
using Quests;
using Quests.StandIns;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class GenericTaskTests
{
    private static readonly AreaZoneType Pond = new(3, "Pond");
    private static readonly AreaZoneType Shed = new(4, "Shed");
    private static readonly CheckAgentType Player = new(0, "Player");
    private static readonly CheckAgentType Ball = new(5, "Ball");

    /// <summary>Raises area events by hand, for exact sequences.</summary>
    private sealed class ManualAreas : IDistanceCheckEvents
    {
        public event Action<IDistanceCheckAgent, IDistanceCheckArea>? OnAgentInArea;

        public event Action<IDistanceCheckAgent, IDistanceCheckArea>? OnAgentLeaveArea;

        public int Listeners => (OnAgentInArea?.GetInvocationList().Length ?? 0) + (OnAgentLeaveArea?.GetInvocationList().Length ?? 0);

        public void Enter(IDistanceCheckAgent agent, IDistanceCheckArea area) => OnAgentInArea?.Invoke(agent, area);

        public void Leave(IDistanceCheckAgent agent, IDistanceCheckArea area) => OnAgentLeaveArea?.Invoke(agent, area);
    }

    private sealed class Agent(CheckAgentType? agentType) : IDistanceCheckAgent
    {
        public CheckAgentType? AgentType { get; } = agentType;
    }

    private sealed record Area(AreaZoneType? AreaZoneType) : IDistanceCheckArea;

    private sealed class RecordingTargeter : ITaskTargeter
    {
        public List<string> Calls { get; } = new();

        public Component? TargetOutline { get; set; }

        public void SetTarget(Transform target, bool actorTarget) => Calls.Add($"target {target.SceneObject.Name}");

        public void SetTargetCategory(SocketCategory category) => Calls.Add($"category {category}");

        public void RemoveTarget() => Calls.Add("remove");
    }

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
            w.Services.DistanceChecks = w.Scene.CreateObject("distance checks").AddComponent<SimpleAreaChecker>();
            var pond = w.Scene.CreateObject("pond");
            pond.Transform.Position = new Vector3(10, 0, 0);
            var area = pond.AddComponent<SimpleCheckArea>();
            area.AreaZoneType = Pond;
            area.Radius = 2;
            player = w.Scene.CreateObject("player");
            player.AddComponent<SimpleCheckAgent>().AgentType = Player;
            task = w.AddTask<TaskMoveToSomeArea>(w.AddQuest("Walk"), setup: t => t.AreaTypes.Add(Pond));
        }).Start();

        world.StepFrames(10);
        Assert.Equal(0, task.SubTaskCompletedCount);
        player.Transform.Position = new Vector3(9, 0, 0);
        world.StepFrame();
        Assert.Equal(1, task.SubTaskCompletedCount);
        world.StepUntil(() => task.IsCompleted);
        Assert.True(world.System.CurrentQuest!.IsQuestCompleted);
    }

    [Fact]
    public void The_area_task_counts_matching_agents_and_decides_at_the_reaction()
    {
        var areas = new ManualAreas();
        TaskMoveToSomeArea byPlayer = null!;
        TaskMoveToSomeArea byBalls = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Services.DistanceChecks = areas;
            var q = w.AddQuest("Areas");
            byPlayer = w.AddTask<TaskMoveToSomeArea>(q, setup: t => t.AreaTypes.Add(Pond));
            byBalls = w.AddTask<TaskMoveToSomeArea>(q, count: 3, setup: t =>
            {
                t.CheckerObjectType = CheckerObjectType.DynamicObject;
                t.AreaTypes.AddRange(new[] { Pond, Shed });
                t.AgentTypes.Add(Ball);
            });
        }).Start();
        var player = new Agent(Player);
        var ball = new Agent(Ball);

        areas.Enter(ball, new Area(Pond)); // not the player
        areas.Enter(player, new Area(Shed)); // not a listed area
        Assert.Equal(0, byPlayer.SubTaskCompletedCount);
        areas.Enter(player, new Area(Pond));
        areas.Leave(player, new Area(Pond)); // leaving before the reaction is over lowers the count...
        Assert.Equal(0, byPlayer.SubTaskCompletedCount);
        world.StepUntil(() => byPlayer.IsCompleted); // ...but the reaction already decided the task is done
        Assert.Equal(2, areas.Listeners); // only the second task listens now

        areas.Enter(ball, new Area(Pond));
        areas.Enter(ball, new Area(Shed)); // the same agent in two areas counts twice
        Assert.Equal(2, byBalls.SubTaskCompletedCount);
        Assert.Equal(2, byBalls.AgentsInArea.Count);
        areas.Leave(ball, new Area(Shed));
        areas.Leave(new Agent(Ball), new Area(Pond)); // another ball that was never counted in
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
            w.Services.DistanceChecks = areas;
            task = w.AddTask<TaskRemoveFromArea>(w.AddQuest("Tidy"), count: 2, setup: t =>
            {
                t.AreaTypes.Add(Shed);
                t.AgentTypes.Add(Ball);
            });
        }).Start();
        var reactions = 0;
        task.OnReactionStarted += () => reactions++;
        var shed = new Area(Shed);

        areas.Leave(new Agent(Ball), shed);
        areas.Enter(new Agent(Ball), shed);
        areas.Leave(new Agent(Ball), shed);
        Assert.Equal(1, task.SubTaskCompletedCount); // 1 - 1 + 1
        areas.Leave(new Agent(Player), shed);
        Assert.False(task.IsCompleted);
        areas.Leave(new Agent(Ball), shed);
        Assert.True(task.IsCompleted);
        Assert.Equal(0, reactions);
        Assert.Equal(0, areas.Listeners);
    }

    [Fact]
    public void The_button_task_guides_to_the_button_and_counts_a_press()
    {
        var targeter = new RecordingTargeter();
        TaskButton task = null!;
        SimpleWorldButton button = null!;
        Component outline = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Services.Targeter = targeter;
            button = w.Scene.CreateObject("feed button").AddComponent<SimpleWorldButton>();
            outline = w.Scene.CreateObject("outline").AddComponent<QuestTextLabel>();
            task = w.AddTask<TaskButton>(w.AddQuest("Press"), setup: t =>
            {
                t.WorldButton = button;
                t.TargetOutline = outline;
            });
        }).Start();
        Assert.Equal(new[] { "target feed button" }, targeter.Calls);
        Assert.Same(outline, targeter.TargetOutline);

        button.Press();
        world.StepUntil(() => task.IsCompleted);
        button.Press();
        Assert.Equal(1, task.SubTaskCompletedCount);
        Assert.Equal(new[] { "target feed button", "remove", "remove" }, targeter.Calls);
    }

    [Fact]
    public void The_socket_task_counts_only_unforced_attaches_and_moves_the_guide_with_the_held_item()
    {
        var targeter = new RecordingTargeter();
        var grabber = new Grabber();
        TaskSocket task = null!;
        SimpleQuestSocket socket = null!;
        SimpleSocketable hat = null!, glasses = null!;
        using var world = QuestWorld.Build(w =>
        {
            w.Services.Targeter = targeter;
            w.Services.Grabber = grabber;
            socket = w.Scene.CreateObject("scarecrow head").AddComponent<SimpleQuestSocket>();
            var hatRoot = w.Scene.CreateObject("hat");
            hat = w.Scene.CreateObject("hat mesh", hatRoot.Transform).AddComponent<SimpleSocketable>();
            hat.Category = SocketCategory.Hat;
            glasses = w.Scene.CreateObject("glasses").AddComponent<SimpleSocketable>();
            glasses.Category = SocketCategory.Glasses;
            task = w.AddTask<TaskSocket>(w.AddQuest("Dress"), setup: t =>
            {
                t.SocketBase = socket;
                t.SocketCategory = SocketCategory.Hat;
            });
        }).Start();
        Assert.Equal(new[] { "category Hat" }, targeter.Calls);

        grabber.Grab(glasses.SceneObject);
        Assert.False(task.ItemInHand);
        grabber.Grab(hat.Transform.Parent!.SceneObject); // the socketable sits below the grabbed pickup
        Assert.True(task.ItemInHand);
        world.Services.PickupListener.PickupEnabled(); // ignored while an item is in hand
        grabber.Drop(hat.SceneObject);
        world.Services.PickupListener.PickupEnabled();
        Assert.Equal(new[] { "category Hat", "remove", "target scarecrow head", "category Hat", "category Hat" }, targeter.Calls);

        socket.Attach(glasses, force: true);
        Assert.Equal(0, task.SubTaskCompletedCount);
        socket.Attach(hat);
        Assert.Equal(1, task.SubTaskCompletedCount);
        world.StepUntil(() => task.IsCompleted);
        Assert.Equal("remove", targeter.Calls[^1]);
    }

    [Fact]
    public void An_auto_complete_task_ends_after_its_reaction()
    {
        AutoCompleteTask task = null!;
        using var world = QuestWorld.Build(w => task = w.AddTask<AutoCompleteTask>(w.AddQuest("Free"))).Start();
        Assert.Equal(1, task.SubTaskCompletedCount);
        world.StepFrames(2);
        Assert.True(task.IsCompleted);
        Assert.True(world.System.CurrentQuest!.IsQuestCompleted);
    }
}
