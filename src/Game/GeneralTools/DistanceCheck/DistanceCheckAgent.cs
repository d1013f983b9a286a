using Zoo.Engine;
using Zoo.Engine.Injection;

namespace GeneralTools;

/// <summary>
/// A tracked point (its transform's position) that distance-check areas report. Registered at its first enable,
/// it stays registered while disabled and is removed when destroyed. With <see cref="collectAreas"/> it keeps
/// <see cref="Areas"/> and <see cref="AreaTypes"/> up to date from its own events.
/// </summary>
public class DistanceCheckAgent : Component, IStaticListElement
{
    public CheckAgentType agentType = new(0);

    public int agentIndex;

    /// <summary>Set before the agent is created: keep the area lists from the agent's own events.</summary>
    public bool collectAreas;

    private readonly List<AreaZoneType> areaTypes = new();
    private readonly List<DistanceCheckArea> areas = new();
    private DistanceCheckSystem? _distanceCheckSystem;
    private bool _collecting;
    private bool _reportedMissingSystem;

    /// <summary>Raised when the agent has entered an area (after the system-wide event).</summary>
    public event Action<DistanceCheckArea>? OnAgentInArea;

    /// <summary>Raised when the agent has left an area (after the system-wide event).</summary>
    public event Action<DistanceCheckArea>? OnAgentLeaveArea;

    public bool AddedToList { get; set; }

    public int ElementIndex { get; set; }

    /// <summary>Zone kinds of the areas the agent is in, one entry per area (kept only with <see cref="collectAreas"/>).</summary>
    public List<AreaZoneType> AreaTypes => areaTypes;

    /// <summary>The areas the agent is in (kept only with <see cref="collectAreas"/>).</summary>
    public List<DistanceCheckArea> Areas => areas;

    public DistanceCheckSystem? System => _distanceCheckSystem;

    [Inject]
    public void Construct(DistanceCheckSystem distanceCheckSystem) => _distanceCheckSystem ??= distanceCheckSystem;

    /// <summary>True when the agent is in an area of zone kind <paramref name="area"/>.</summary>
    public bool IsInArea(AreaZoneType area)
    {
        foreach (var type in areaTypes)
        {
            if (type == area)
            {
                return true;
            }
        }

        return false;
    }

    public void OnInArea(DistanceCheckArea area)
    {
        if (areas.Contains(area))
        {
            return;
        }

        areaTypes.Add(area.AreaZoneType);
        areas.Add(area);
    }

    public void OnLeaveArea(DistanceCheckArea area)
    {
        areas.Remove(area);
        for (var i = 0; i < areaTypes.Count; i++)
        {
            if (areaTypes[i] == area.AreaZoneType)
            {
                areaTypes.RemoveAt(i);
                break;
            }
        }
    }

    internal void RaiseInArea(DistanceCheckArea area) => OnAgentInArea?.Invoke(area);

    internal void RaiseLeaveArea(DistanceCheckArea area) => OnAgentLeaveArea?.Invoke(area);

    protected override void OnCreate()
    {
        if (collectAreas)
        {
            _collecting = true;
            OnAgentInArea += OnInArea;
            OnAgentLeaveArea += OnLeaveArea;
        }
    }

    protected override void OnEnable()
    {
        if (AddedToList)
        {
            return;
        }

        if (_distanceCheckSystem is null)
        {
            if (!_reportedMissingSystem)
            {
                _reportedMissingSystem = true;
                Log.Warning($"[DistanceCheckSystem] Agent {Name} found no distance check system; it is not tracked.");
            }

            return;
        }

        _distanceCheckSystem.RegisterAgent(this);
    }

    protected override void OnDestroy()
    {
        if (_collecting)
        {
            _collecting = false;
            OnAgentInArea -= OnInArea;
            OnAgentLeaveArea -= OnLeaveArea;
        }

        _distanceCheckSystem?.UnregisterAgent(this);
    }
}
