using GeneralTools;

namespace Quests;

/// <summary>The area notifications of a <see cref="DistanceCheckSystem"/>: handlers are added to and removed from the system's own events.</summary>
public sealed class DistanceCheckSystemEvents : IDistanceCheckEvents
{
    public DistanceCheckSystemEvents(DistanceCheckSystem system) => System = system ?? throw new ArgumentNullException(nameof(system));

    public DistanceCheckSystem System { get; }

    public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentInArea
    {
        add => System.OnAgentInArea += value;
        remove => System.OnAgentInArea -= value;
    }

    public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentLeaveArea
    {
        add => System.OnAgentLeaveArea += value;
        remove => System.OnAgentLeaveArea -= value;
    }
}
