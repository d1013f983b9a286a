using Quests.StandIns;

namespace Quests;

/// <summary>
/// Take things out of an area: each matching agent leaving a listed area counts one, entering lowers the count.
/// The task ends at once when the count is reached: no reaction, no awards. Agents already inside when the task
/// starts count only when they leave.
/// </summary>
public sealed class TaskRemoveFromArea : QuestTask
{
    private IDistanceCheckEvents? _source;

    public List<AreaZoneType> AreaTypes { get; } = new();

    public List<CheckAgentType> AgentTypes { get; } = new();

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

    private void OnEnter(IDistanceCheckAgent agent, IDistanceCheckArea area)
    {
        if (Matches(agent, area))
        {
            ActionSubTaskDecrement();
        }
    }

    private void OnLeave(IDistanceCheckAgent agent, IDistanceCheckArea area)
    {
        if (Matches(agent, area))
        {
            ActionSubTaskIncrement();
        }

        if (SubTaskCompletedCount >= SubTaskCount)
        {
            ActionTaskEnd();
        }
    }

    private bool Matches(IDistanceCheckAgent agent, IDistanceCheckArea area) =>
        agent.AgentType is { } agentType && AgentTypes.Contains(agentType)
        && area.AreaZoneType is { } areaType && AreaTypes.Contains(areaType);
}
