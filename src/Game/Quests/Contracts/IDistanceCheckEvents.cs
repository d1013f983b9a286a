using GeneralTools;

namespace Quests;

/// <summary>
/// Enter and leave notifications of distance-check agents and areas, raised once per agent and area; the scene's
/// <see cref="DistanceCheckSystem"/> gives them through <see cref="DistanceCheckSystemEvents"/>.
/// </summary>
public interface IDistanceCheckEvents
{
    event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentInArea;

    event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentLeaveArea;
}
