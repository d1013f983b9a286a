using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>A tracked agent for <see cref="SimpleAreaChecker"/>: its object's position with its kind.</summary>
public sealed class SimpleCheckAgent : Component, IDistanceCheckAgent
{
    public CheckAgentType? AgentType { get; set; }
}
