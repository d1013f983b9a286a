namespace Quests;

/// <summary>Enter and leave notifications of tracked agents and areas, raised once per agent and area.</summary>
public interface IDistanceCheckEvents
{
    event Action<IDistanceCheckAgent, IDistanceCheckArea>? OnAgentInArea;

    event Action<IDistanceCheckAgent, IDistanceCheckArea>? OnAgentLeaveArea;
}
