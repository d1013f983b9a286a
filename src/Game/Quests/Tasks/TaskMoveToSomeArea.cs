using GeneralTools;
using Quests.StandIns;

namespace Quests;

/// <summary>
/// Reach an area: each matching agent entering a listed area counts one; leaving lowers the count again. Every
/// enter event while the count is reached starts a positive reaction (which ends the task).
/// </summary>
public sealed class TaskMoveToSomeArea : QuestTask
{
    private readonly List<DistanceCheckAgent> _agentsInArea = new();
    private IDistanceCheckEvents? _source;

    public CheckerObjectType CheckerObjectType { get; set; }

    /// <summary>The areas that count.</summary>
    public List<AreaZoneType> AreaTypes { get; } = new();

    /// <summary>The agents that count when the checker type is <see cref="CheckerObjectType.DynamicObject"/>.</summary>
    public List<CheckAgentType> AgentTypes { get; } = new();

    /// <summary>Agents counted in and not yet out; an agent in two areas is listed twice.</summary>
    public IReadOnlyList<DistanceCheckAgent> AgentsInArea => _agentsInArea;

    protected override void ActivateTask()
    {
        _source = Services.DistanceChecks;
        _source.OnAgentInArea += OnEnter;
        _source.OnAgentLeaveArea += OnLeave;
    }

    protected override void DeactivateTask()
    {
        if (_source != null)
        {
            _source.OnAgentInArea -= OnEnter;
            _source.OnAgentLeaveArea -= OnLeave;
            _source = null;
        }
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
    }

    private void OnEnter(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (IsListedArea(area) && Matches(agent))
        {
            _agentsInArea.Add(agent);
            ActionSubTaskIncrement();
        }

        if (SubTaskCompletedCount >= SubTaskCount)
        {
            Reaction(true);
        }
    }

    private void OnLeave(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (IsListedArea(area) && _agentsInArea.Remove(agent))
        {
            ActionSubTaskDecrement();
        }
    }

    private bool IsListedArea(DistanceCheckArea area) => area.AreaZoneType is { } type && AreaTypes.Contains(type);

    private bool Matches(DistanceCheckAgent agent) => CheckerObjectType == CheckerObjectType.Player
        ? agent.agentType == 0
        : agent.agentType is { } type && AgentTypes.Contains(type);
}
