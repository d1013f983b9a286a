using Quests.StandIns;

namespace Quests;

/// <summary>A tracked agent; the player's agent has the kind whose value is 0.</summary>
public interface IDistanceCheckAgent
{
    CheckAgentType? AgentType { get; }
}
