using GeneralTools;
using Quests;

namespace Veltrane.Zoo;

/// <summary>
/// Put items of the target kinds into characters' sockets of the listed socket kinds: each such gift counts one.
/// The guide points at the nearest item of those kinds, and at a character while one is in the hand.
/// </summary>
public sealed class TaskGiveItemToActor : TaskUseItemOnActor
{
    private BitFlags _socketType;
    private TaskEventCollector? _hub;

    /// <summary>The socket kinds that count (by <see cref="TaskGiveItemSocket"/> value).</summary>
    public BitFlags SocketType
    {
        get => _socketType;
        set => _socketType = value;
    }

    protected override bool GuidesOnPickupEnabled => true;

    protected override void ActivateTask()
    {
        base.ActivateTask();
        _hub = TaskEventCollector;
        _hub.OnGiveItemToActor += OnGiveItemToActor;
    }

    protected override void DeactivateTask()
    {
        base.DeactivateTask();
        if (_hub != null)
        {
            _hub.OnGiveItemToActor -= OnGiveItemToActor;
        }

        _hub = null;
    }

    private void OnGiveItemToActor(PickupTypes kind, TaskGiveItemSocket socket)
    {
        var bit = (int)socket;
        if (bit < 0 || bit >= BitFlags.TotalBits || !_socketType.HasFlagByIndex(bit) || !IsTarget(kind))
        {
            return;
        }

        GuideOff();
        CountAndReact();
    }
}
