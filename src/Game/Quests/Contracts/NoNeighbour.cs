using GeneralTools;
using Veltrane.VR;
using Veltrane.Actors;
using Zoo.Engine;

namespace Quests;

/// <summary>Stands in for every neighbour service that a scene does not provide: raises nothing, does nothing.</summary>
internal sealed class NoNeighbour :
    IQuestLevelReporter, IRemoteQuestSettings, IDistanceCheckEvents, IQuestGrabber, ITaskTargeter, IActorSpawnEvents
{
    public static readonly NoNeighbour Instance = new();

    public string QuestOverrides => string.Empty;

    public Component? TargetOutline { get; set; }

    event Action<DistanceCheckAgent, DistanceCheckArea>? IDistanceCheckEvents.OnAgentInArea { add { } remove { } }

    event Action<DistanceCheckAgent, DistanceCheckArea>? IDistanceCheckEvents.OnAgentLeaveArea { add { } remove { } }

    event Action<IQuestGrip, HandType>? IQuestGrabber.OnEndGrab { add { } remove { } }

    event Action<IQuestGrip, HandType>? IQuestGrabber.OnEndUngrab { add { } remove { } }

    event Action<ActorBase>? IActorSpawnEvents.OnActorSpawn { add { } remove { } }

    public void LevelStart(int level, string context)
    {
    }

    public void LevelComplete(int level, string context)
    {
    }

    public void SetTarget(Transform target, bool actorTarget)
    {
    }

    public void SetTargetCategory(SocketCategory category)
    {
    }

    public void RemoveTarget()
    {
    }
}
