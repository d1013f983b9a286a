using GeneralTools;

namespace Quests;

/// <summary>
/// Has the elephant hand an item to the player: raises the hub's <c>OnGiveItem</c>; the elephant's give state
/// accepts the award at the end of its give sequence. Until then the task waits.
/// </summary>
public sealed class PickupTaskAward : TaskAward
{
    /// <summary>The kind of item the elephant hands over.</summary>
    public PickupTypes? PickupType { get; set; }

    public override void Init(QuestTask task)
    {
    }

    public override void EraseData()
    {
    }

    public override void GetAward(QuestTask task)
    {
        var hub = task.TaskEventCollector;
        if (hub.HasGiveItemListeners)
        {
            hub.RaiseGiveItem(this);
        }
    }
}
