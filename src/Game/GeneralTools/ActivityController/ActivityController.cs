/*
 * Wakes an object when its agent enters a first matching area and starts its sleep when the last
 * one is left. The agent, looked up in OnCreate, reports areas through two events that are
 * subscribed only while the component is enabled. A count of the areas entered decides both
 * changes, so overlapping areas act as one. A delayed routine, started on enabling, puts the
 * object to sleep if no player has come near by then.
 */
using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace GeneralTools;

/// <summary>
/// The older activity controller: the object is near while its agent is inside at least one area of the zone kind
/// <see cref="_playerZoneType"/>, whatever the area's function. Its rigid bodies are assigned, not collected.
/// </summary>
public sealed class ActivityController : ActivityControllerCore
{
    public const float StartSleepDelay = 3f;

    public bool IsPlayerNearby;

    /// <summary>Skips the start sleep while set; cleared when disabled.</summary>
    public bool IsMustBeDeactivatedOnStart;

    public AreaZoneType _playerZoneType = new(0);

    /// <summary>The rigid bodies handled (assigned on the object).</summary>
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();

    /// <summary>
    /// Entering two overlapping areas gives 1, then 2; leaving one gives 1 and the object stays
    /// awake; leaving the other gives 0 and sleep starts.
    /// </summary>
    private int _presenceZonesCount;
    /// <summary>
    /// Pairs each subscription with one removal, so an event never reaches the handlers twice.
    /// </summary>
    private bool _subscribed;

    /// <summary>Starts falling asleep; unless <paramref name="force"/>d, only while active in the scene.</summary>
    public void DeactivateObject(bool isFirstRun, bool force)
    {
        if (!force && !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartSleep(isFirstRun);
    }

    internal void CheckInPlayerArea(DistanceCheckArea area)
    {
        if (!SceneObject.ActiveInHierarchy || area.AreaZoneType != _playerZoneType)
        {
            return;
        }

        // Only the step from 0 to 1 wakes the object; further areas just raise the count.
        if (_presenceZonesCount++ == 0)
        {
            IsPlayerNearby = true;
            ActivateByNearbyPlayer();
        }
    }

    internal void CheckLeavePlayerArea(DistanceCheckArea area)
    {
        if (!SceneObject.ActiveInHierarchy || area.AreaZoneType != _playerZoneType || !IsActive)
        {
            return;
        }

        if (_presenceZonesCount > 0)
        {
            _presenceZonesCount--;
        }

        if (_presenceZonesCount == 0)
        {
            IsPlayerNearby = false;
            DeactivateObject(false, false);
        }
    }

    protected override void OnCreate()
    {
        _rigidbodies = PlainBodies(rigidbodies);
        var bodies = new List<IArticulationBody>();
        SceneObject.GetComponentsInChildren(bodies);
        // A body that is a component stays if it is a root and its own object has an
        // ObjectActivityController, or if it is neither. Bodies that are not components are kept.
        bodies.RemoveAll(b => b is Component c && b.IsRoot != (c.SceneObject.GetComponent<ObjectActivityController>() != null));
        _articulationBodies = bodies;
        // Runs parallel to the body list, one entry per index, so it is sized after the filtering.
        _articulationSettings = new ArticulationData?[bodies.Count];
        _distanceCheckAgent = GetComponent<DistanceCheckAgent>();
        CollectHandlersAndBlockers();
        IsActive = true;
    }

    protected override void OnStart() => StartArticulationReset();

    protected override void OnEnable()
    {
        _startRoutine = StartRoutine(StartUp());
        if (!_subscribed && _distanceCheckAgent is not null)
        {
            _subscribed = true;
            _distanceCheckAgent.OnAgentInArea += CheckInPlayerArea;
            _distanceCheckAgent.OnAgentLeaveArea += CheckLeavePlayerArea;
        }
    }

    protected override void OnDisable()
    {
        IsMustBeDeactivatedOnStart = false;
        if (_subscribed && _distanceCheckAgent is not null)
        {
            _subscribed = false;
            _distanceCheckAgent.OnAgentInArea -= CheckInPlayerArea;
            _distanceCheckAgent.OnAgentLeaveArea -= CheckLeavePlayerArea;
        }

        // Leave events are not received while disabled, so an old count would keep the next entry
        // from waking the object.
        _presenceZonesCount = 0;
    }

    protected override void OnSleepStarting() => IsPlayerNearby = false;

    private IEnumerator StartUp()
    {
        // The delay gives areas time to report the agent; an entry within it sets IsPlayerNearby
        // and cancels the start sleep.
        yield return Wait.Seconds(StartSleepDelay);
        if (!IsMustBeDeactivatedOnStart && !IsPlayerNearby)
        {
            DeactivateObject(true, false);
        }
    }
}
