using GeneralTools;

namespace Quests;

/// <summary>
/// Reach an area: each matching agent entering a listed area counts one; leaving lowers the count again. Every
/// enter event while the count is reached starts a positive reaction (which ends the task).
/// </summary>
public sealed class TaskMoveToSomeArea : AreaTask
{
    private readonly List<DistanceCheckAgent> _agentsInArea = new();

    /// <summary>With <see cref="CheckerObjectType.DynamicObject"/> the agents of <see cref="AreaTask.AgentTypes"/> count, with Player only the player's.</summary>
    public CheckerObjectType CheckerObjectType { get; set; }

    /// <summary>Agents counted in and not yet out; an agent in two areas is listed twice.</summary>
    public IReadOnlyList<DistanceCheckAgent> AgentsInArea => _agentsInArea;

    protected override void OnEnter(DistanceCheckAgent agent, DistanceCheckArea area)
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

    protected override void OnLeave(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (IsListedArea(area) && _agentsInArea.Remove(agent))
        {
            ActionSubTaskDecrement();
        }
    }

    private bool Matches(DistanceCheckAgent agent) => CheckerObjectType == CheckerObjectType.Player
        ? agent.agentType == 0
        : IsListedAgent(agent);
}
