using GeneralTools;
using Veltrane.VR;
using Veltrane.Actors;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// The explicit null object for a neighbour a scene does not have yet: raises nothing, does nothing. A scene
/// installer binds it by name, with its reason; nothing falls back to it.
/// </summary>
public sealed class NoNeighbour :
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

    public void SetTargetPickupType(BitFlags kinds)
    {
    }

    public void SetTargetActor()
    {
    }

    public void SetTargetActor(BitFlags kinds)
    {
    }

    public void RemoveTarget()
    {
    }
}
