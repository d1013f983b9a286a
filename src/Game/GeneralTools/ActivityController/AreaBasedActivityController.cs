/*
 * Turns an agent's enter and leave events into wake and sleep calls on a list of controllers.
 * Enabling subscribes one pair of handlers, by reference or by kind, and disabling removes that
 * pair. The handlers share one awake flag, so an enter event acts only while it is false and a
 * leave event only while it is true. An optional routine puts the list to sleep after a delay if
 * the flag is still false.
 */
using System.Collections;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Wakes and sleeps a list of <see cref="ObjectActivityController"/>s together when an agent enters or leaves one
/// area (zone kind 0: the area <see cref="targetArea"/> by reference) or any game zone of kind <see cref="areaType"/>.
/// </summary>
[ExecutionOrder(999)]
public sealed class AreaBasedActivityController : Component
{
    public DistanceCheckAgent? targetAgent;
    public AreaZoneType areaType = new(0);
    public DistanceCheckArea? targetArea;
    public List<ObjectActivityController> activityControllers = new();
    public bool useDelayedDeactivation;
    public float delay = 4f;
    public bool useAdvancedDeactivationConditions;

    private bool _wasActive;
    private bool _byReference;
    private bool _subscribed;

    public bool WasActive => _wasActive;

    /// <summary>True when the controller watches the one area <see cref="targetArea"/>.</summary>
    public bool NeedToCheckByReference() => areaType.Value == 0;

    public void Activate()
    {
        // Set without testing the old value, so a direct call reaches the controllers even when
        // the flag is already true; only the area handlers filter repeats.
        _wasActive = true;
        foreach (var controller in activityControllers)
        {
            controller.ActivateObject();
        }
    }

    public void Deactivate()
    {
        _wasActive = false;
        foreach (var controller in activityControllers)
        {
            controller.DeactivateObject(false, true);
        }
    }

    protected override void OnCreate()
    {
        // Without the delay the flag starts true, so an enter event does nothing until a leave has
        // cleared it. With the delay it starts false, so an enter can wake the list at once.
        _wasActive = !useDelayedDeactivation;
        if (useDelayedDeactivation)
        {
            StartRoutine(DelayedDeactivation());
        }
    }

    protected override void OnEnable()
    {
        if (targetAgent is null || _subscribed)
        {
            return;
        }

        _subscribed = true;
        // Remembered so that OnDisable removes the same pair of handlers even if areaType changes
        // in between.
        _byReference = NeedToCheckByReference();
        if (_byReference)
        {
            targetAgent.OnAgentInArea += InAreaByReference;
            targetAgent.OnAgentLeaveArea += LeaveAreaByReference;
        }
        else
        {
            targetAgent.OnAgentInArea += InAreaByKind;
            targetAgent.OnAgentLeaveArea += LeaveAreaByKind;
        }
    }

    protected override void OnDisable()
    {
        if (targetAgent is null || !_subscribed)
        {
            return;
        }

        _subscribed = false;
        if (_byReference)
        {
            targetAgent.OnAgentInArea -= InAreaByReference;
            targetAgent.OnAgentLeaveArea -= LeaveAreaByReference;
        }
        else
        {
            targetAgent.OnAgentInArea -= InAreaByKind;
            targetAgent.OnAgentLeaveArea -= LeaveAreaByKind;
        }
    }

    private IEnumerator DelayedDeactivation()
    {
        yield return Wait.Seconds(delay);
        // With a delay of 4, an agent entering after 2 seconds sets the flag, and this sleep is
        // skipped.
        if (!_wasActive)
        {
            foreach (var controller in activityControllers)
            {
                controller.DeactivateObject(false, true);
            }
        }
    }

    private void InAreaByReference(DistanceCheckArea area)
    {
        if (area == targetArea && !_wasActive)
        {
            Activate();
        }
    }

    private void LeaveAreaByReference(DistanceCheckArea area)
    {
        if (area == targetArea && _wasActive)
        {
            Deactivate();
        }
    }

    private void InAreaByKind(DistanceCheckArea area)
    {
        if (area.AreaFunction == AreaFunction.GameZoneArea && area.AreaZoneType == areaType && !_wasActive)
        {
            Activate();
        }
    }

    private void LeaveAreaByKind(DistanceCheckArea area)
    {
        if (useAdvancedDeactivationConditions)
        {
            // Runs on a leave from whichever area, and sleeps only when the agent's list holds no
            // area of this kind, so one overlapping zone of the kind keeps the list awake.
            if (_wasActive && targetAgent is not null && !targetAgent.Areas.Exists(a => a.AreaZoneType == areaType))
            {
                Deactivate();
            }

            return;
        }

        if (area.AreaFunction == AreaFunction.GameZoneArea && area.AreaZoneType == areaType && _wasActive)
        {
            Deactivate();
        }
    }
}
