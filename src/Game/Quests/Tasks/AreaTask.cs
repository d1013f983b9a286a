using GeneralTools;
using Veltrane.VR;
using Veltrane.Actors;

namespace Quests;

/// <summary>
/// A task kind driven by the distance checks: subscribed to their enter and leave events while active, counting the
/// agents and areas of the listed types. Grabs and actor spawns do not concern it.
/// </summary>
public abstract class AreaTask : QuestTask
{
    private IDistanceCheckEvents? _source;

    /// <summary>The areas that count.</summary>
    public List<AreaZoneType> AreaTypes { get; } = new();

    /// <summary>The agents that count.</summary>
    public List<CheckAgentType> AgentTypes { get; } = new();

    protected sealed override void ActivateTask()
    {
        _source = Services.DistanceChecks;
        _source.OnAgentInArea += OnEnter;
        _source.OnAgentLeaveArea += OnLeave;
    }

    protected sealed override void DeactivateTask()
    {
        if (_source != null)
        {
            _source.OnAgentInArea -= OnEnter;
            _source.OnAgentLeaveArea -= OnLeave;
            _source = null;
        }
    }

    protected sealed override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected sealed override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected sealed override void OnActorSpawned(ActorBase actor)
    {
    }

    /// <summary>An agent entered an area (any agent, any area).</summary>
    protected abstract void OnEnter(DistanceCheckAgent agent, DistanceCheckArea area);

    /// <summary>An agent left an area (any agent, any area).</summary>
    protected abstract void OnLeave(DistanceCheckAgent agent, DistanceCheckArea area);

    protected bool IsListedArea(DistanceCheckArea area) => area.AreaZoneType is { } type && AreaTypes.Contains(type);

    protected bool IsListedAgent(DistanceCheckAgent agent) => agent.agentType is { } type && AgentTypes.Contains(type);
}
