using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace GeneralTools;

/// <summary>
/// Puts a physics prop to sleep when the player goes away (its bodies become kinematic and sleep, its articulated
/// bodies are switched off, handlers are told) and wakes it when the player comes near. "Near" means the prop's own
/// agent is inside at least one of the player's presence areas; optionally the prop also follows the player's
/// agent through named game zones.
/// </summary>
public sealed class ObjectActivityController : ActivityControllerCore
{
    public bool IsCatNearby;

    /// <summary>Set when a first-run sleep has completed.</summary>
    public bool IsWasOnStartForcedDeactivationCalled;

    /// <summary>The prop sleeps and wakes by its own agent's presence; without it only forced sleeps put it to sleep.</summary>
    public bool IsCatPresensDependent;

    /// <summary>Skip the start sleep; cleared when disabled.</summary>
    public bool IsStayActivatedOnStart;

    /// <summary>Seconds after enabling before the start sleep (0 or less: at once).</summary>
    public float deactivateDelay = 3f;

    /// <summary>Wake areas are <see cref="AreaFunction.ActivityPrepareToPresenceArea"/> instead of <see cref="AreaFunction.ActivityPresenceArea"/>.</summary>
    public bool UseCatPrepareArea;

    /// <summary>Also follow the player's agent through the zones in <see cref="activeAreas"/>.</summary>
    public bool IsCatPresensDependentByArea;

    public List<AreaZoneType> activeAreas = new();

    /// <summary>Add the zone kinds the prop's own agent is in to <see cref="activeAreas"/>.</summary>
    public bool dependentByCurrentArea;

    public Rigidbody? mainRigidbody;
    public IArticulationBody? mainArticulationBody;
    public DistanceCheckAgent? playerDistanceCheckAgent;

    private bool _haveLodGroup;
    private LodGroup? _lodGroup;
    private AreaFunction _targetWakeAreaType;
    private int _presenceZonesCount;
    private bool _subscribed;

    internal int PresenceZonesCount => _presenceZonesCount;

    /// <summary>Starts falling asleep. Unless <paramref name="force"/>d, only for a presence-dependent prop that is active in the scene.</summary>
    public void DeactivateObject(bool isFirstRun, bool force)
    {
        if (!force && (!SceneObject.ActiveInHierarchy || !IsCatPresensDependent))
        {
            return;
        }

        StartSleep(isFirstRun);
    }

    /// <summary>The zone kinds in which the player keeps the prop awake.</summary>
    internal List<AreaZoneType> GetActiveAreas()
    {
        if (!dependentByCurrentArea || _distanceCheckAgent is null)
        {
            return activeAreas;
        }

        var union = new List<AreaZoneType>(activeAreas);
        foreach (var kind in _distanceCheckAgent.AreaTypes)
        {
            if (!union.Contains(kind))
            {
                union.Add(kind);
            }
        }

        return union;
    }

    internal void CheckCatInArea(DistanceCheckArea area)
    {
        if (!IsCatPresensDependent || !SceneObject.ActiveInHierarchy || area.AreaFunction != _targetWakeAreaType)
        {
            return;
        }

        if (_presenceZonesCount++ == 0)
        {
            IsCatNearby = true;
            ActivateByNearbyPlayer();
        }
    }

    internal void CheckCatLeaveArea(DistanceCheckArea area)
    {
        if (!IsCatPresensDependent || !SceneObject.ActiveInHierarchy || area.AreaFunction != _targetWakeAreaType || !IsActive)
        {
            return;
        }

        if (_presenceZonesCount > 0)
        {
            _presenceZonesCount--;
        }

        if (_presenceZonesCount != 0)
        {
            return;
        }

        IsCatNearby = false;
        if (IsCatPresensDependentByArea && _distanceCheckAgent is not null && SharesKind(GetActiveAreas(), _distanceCheckAgent.AreaTypes))
        {
            return;
        }

        DeactivateObject(false, false);
    }

    internal void OnPlayerEnterArea(DistanceCheckArea area)
    {
        if (SceneObject.ActiveInHierarchy && GetActiveAreas().Contains(area.AreaZoneType))
        {
            ActivateByNearbyPlayer();
        }
    }

    internal void OnPlayerLeaveArea(DistanceCheckArea area)
    {
        if (!SceneObject.ActiveInHierarchy || !IsActive || IsCatNearby)
        {
            return;
        }

        var zones = GetActiveAreas();
        if (!zones.Contains(area.AreaZoneType))
        {
            return;
        }

        if (playerDistanceCheckAgent is not null && SharesKind(zones, playerDistanceCheckAgent.AreaTypes))
        {
            return;
        }

        DeactivateObject(false, false);
    }

    protected override void OnCreate()
    {
        _lodGroup = GetComponent<LodGroup>();
        _haveLodGroup = _lodGroup is not null;
        mainRigidbody = GetComponent<Rigidbody>();
        mainArticulationBody = GetComponent<IArticulationBody>();
        _targetWakeAreaType = UseCatPrepareArea ? AreaFunction.ActivityPrepareToPresenceArea : AreaFunction.ActivityPresenceArea;

        _articulationBodies = CollectOwned<IArticulationBody>();
        _articulationSettings = new ArticulationData?[_articulationBodies.Count];
        _rigidbodies = PlainBodies(CollectOwned<Rigidbody>().Where(b => !b.IsKinematic));

        _distanceCheckAgent = GetComponent<DistanceCheckAgent>();
        CollectHandlersAndBlockers();
        playerDistanceCheckAgent ??= FindPlayerAgent();
        IsActive = true;
    }

    protected override void OnStart() => StartArticulationReset();

    protected override void OnEnable()
    {
        _startRoutine = StartRoutine(StartUp());
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        if (IsCatPresensDependentByArea && playerDistanceCheckAgent is not null)
        {
            playerDistanceCheckAgent.OnAgentInArea += OnPlayerEnterArea;
            playerDistanceCheckAgent.OnAgentLeaveArea += OnPlayerLeaveArea;
        }

        if (_distanceCheckAgent is not null)
        {
            _distanceCheckAgent.OnAgentInArea += CheckCatInArea;
            _distanceCheckAgent.OnAgentLeaveArea += CheckCatLeaveArea;
        }
    }

    protected override void OnDisable()
    {
        IsStayActivatedOnStart = false;
        if (_subscribed)
        {
            _subscribed = false;
            if (playerDistanceCheckAgent is not null)
            {
                playerDistanceCheckAgent.OnAgentInArea -= OnPlayerEnterArea;
                playerDistanceCheckAgent.OnAgentLeaveArea -= OnPlayerLeaveArea;
            }

            if (_distanceCheckAgent is not null)
            {
                _distanceCheckAgent.OnAgentInArea -= CheckCatInArea;
                _distanceCheckAgent.OnAgentLeaveArea -= CheckCatLeaveArea;
            }
        }

        _presenceZonesCount = 0;
    }

    protected override void OnSleepStarting() => IsCatNearby = false;

    protected override void OnFirstRunSleepDone() => IsWasOnStartForcedDeactivationCalled = true;

    protected override void OnWoken()
    {
        if (!_haveLodGroup || _lodGroup is null)
        {
            return;
        }

        var lods = _lodGroup.Lods;
        for (var level = 1; level < lods.Count; level++)
        {
            foreach (var renderer in lods[level].Renderers)
            {
                SetEnabled(renderer, false);
            }
        }

        if (lods.Count > 0)
        {
            var first = lods[0].Renderers;
            for (var i = 1; i < first.Length; i++)
            {
                SetEnabled(first[i], true);
            }
        }

        _lodGroup.Enabled = false;
    }

    protected override void OnSlept()
    {
        if (!_haveLodGroup || _lodGroup is null)
        {
            return;
        }

        _lodGroup.Enabled = true;
        foreach (var lod in _lodGroup.Lods)
        {
            foreach (var renderer in lod.Renderers)
            {
                SetEnabled(renderer, true);
            }
        }
    }

    private static void SetEnabled(Renderer? renderer, bool on)
    {
        if (renderer is { IsDestroyed: false })
        {
            renderer.Enabled = on;
        }
    }

    private static bool SharesKind(List<AreaZoneType> kinds, List<AreaZoneType> with)
    {
        foreach (var kind in kinds)
        {
            if (with.Contains(kind))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The start sleep, <see cref="deactivateDelay"/> seconds after enabling (at once when 0 or less).</summary>
    private IEnumerator StartUp()
    {
        if (deactivateDelay > 0f)
        {
            yield return Wait.Seconds(deactivateDelay);
            TryStartSleep();
        }
        else
        {
            TryStartSleep();
            yield return null;
        }
    }

    private void TryStartSleep()
    {
        if (IsCatPresensDependent && !IsStayActivatedOnStart && !IsCatNearby)
        {
            DeactivateObject(true, false);
        }
    }
}
