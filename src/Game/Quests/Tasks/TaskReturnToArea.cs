using GeneralTools;
using Quests;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Base of the tasks that are done out there and reported back at the elephant: the kind counts what the player does
/// to characters with items of the target kinds, and the task ends only when the player walks into one of the listed
/// areas with the count reached. Walking in earlier gives the negative reaction, so the elephant repeats the task.
/// </summary>
public abstract class TaskReturnToArea : QuestTask
{
    private BitFlags _targetPickupTypes;
    private readonly List<AreaZoneType> _areaTypes = new();
    private IDistanceCheckEvents? _distanceChecks;

    // A quest scene without characters has no spawn preferences to tell.
    [Inject]
    private ActorTaskTargets? _actorTaskTargets = null;

    /// <summary>The kinds that count (by kind value).</summary>
    public BitFlags TargetPickupTypes
    {
        get => _targetPickupTypes;
        set => _targetPickupTypes = value;
    }

    /// <summary>The areas whose entry by the player reports the task back.</summary>
    public List<AreaZoneType> AreaTypes => _areaTypes;

    protected override void ActivateTask()
    {
        if (_actorTaskTargets != null)
        {
            _actorTaskTargets.TargetPickupTypes = _targetPickupTypes;
        }

        if (_targetPickupTypes == 0 && NeedsTargetKinds)
        {
            Log.Warning($"[Quests] Task '{TaskName}' on '{Name}' ({GetType().Name}) has no target kinds; nothing it counts can happen.");
        }

        _distanceChecks = Services.DistanceChecks;
        _distanceChecks.OnAgentInArea += CheckInArea;
    }

    /// <summary>Whether the kind counts only items of the target kinds (the bait counts anything else too).</summary>
    protected virtual bool NeedsTargetKinds => true;

    protected override void DeactivateTask()
    {
        if (_distanceChecks != null)
        {
            _distanceChecks.OnAgentInArea -= CheckInArea;
            _distanceChecks = null;
        }
    }

    /// <summary>Counts one and answers: positive, ending the task on the next area entry only, when the count is reached.</summary>
    protected void CountAndReact()
    {
        ActionSubTaskIncrement();
        Reaction(SubTaskCompletedCount >= SubTaskCount);
    }

    protected void GuideToKinds() => Services.Targeter.SetTargetPickupType(_targetPickupTypes);

    protected void GuideOff() => Services.Targeter.RemoveTarget();

    protected bool IsTarget(PickupTypes? kind) =>
        kind != null && kind.Value > 0 && kind.Value < BitFlags.TotalBits && _targetPickupTypes.HasFlagByIndex(kind.Value);

    protected bool IsTarget(IQuestGrip grip) => IsTarget(PooledKind.Of(grip.PickupObject));

    private void CheckInArea(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (area.AreaZoneType is not { } zone || !_areaTypes.Exists(t => t.Value == zone.Value))
        {
            return;
        }

        if (agent.agentType is not { } type || type.Value != (int)CheckAgentKind.Player)
        {
            return;
        }

        Reaction(SubTaskCompletedCount >= SubTaskCount);
    }
}
