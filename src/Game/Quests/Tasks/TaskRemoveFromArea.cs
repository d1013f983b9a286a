using GeneralTools;
using Quests.StandIns;

namespace Quests;

/// <summary>
/// Take things out of an area: each matching agent leaving a listed area counts one, entering lowers the count.
/// The task ends at once when the count is reached: no reaction, no awards. Agents already inside when the task
/// starts count only when they leave. An agent entering lowers the count only while something is counted out, so
/// the count never drops below zero: a task that becomes active before the distance checks have first reported
/// the agents already inside (a restart straight into this quest) still counts each of them once it leaves.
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

    private void OnEnter(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (Matches(agent, area) && SubTaskCompletedCount > 0)
        {
            ActionSubTaskDecrement();
        }
    }

    private void OnLeave(DistanceCheckAgent agent, DistanceCheckArea area)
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

    private bool Matches(DistanceCheckAgent agent, DistanceCheckArea area) =>
        agent.agentType is { } agentType && AgentTypes.Contains(agentType)
        && area.AreaZoneType is { } areaType && AreaTypes.Contains(areaType);
}
