using Veltrane.VR;
using Veltrane.Actors;

namespace Quests;

/// <summary>A task that counts itself done when it starts and ends after its positive reaction and awards.</summary>
public sealed class AutoCompleteTask : QuestTask
{
    protected override void ActivateTask()
    {
        ActionSubTaskIncrement();
        Reaction(true);
    }

    protected override void DeactivateTask()
    {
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
}
