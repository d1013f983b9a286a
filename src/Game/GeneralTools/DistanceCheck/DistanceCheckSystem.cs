using System.Numerics;
using KNN;
using KNN.Jobs;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Tells which agents stand inside which areas and reports every change as enter and leave events, system-wide and
/// per agent. After all frame updates it schedules a job chain (tree rebuild over the agent positions, one query per
/// area, one comparison per area); the next frame's per-frame step completes it and raises the events, ahead of
/// every component of default order. Registrations are queued and applied between passes, so handlers may register
/// and unregister freely.
/// </summary>
[ExecutionOrder(-999)]
public sealed class DistanceCheckSystem : Component
{
    public const int ListCapacity = 1024;
    public const int ContainerCapacity = 256;
    public const int DetectedListCapacity = 256;
    public const int SetCapacity = 10;

    private static readonly IReadOnlyList<int> EmptyList = Array.Empty<int>();

    /// <summary>Whether each pass re-reads the areas' transforms (otherwise areas keep the pose they were added with).</summary>
    public bool _isNeedCentersUpdate = true;

    /// <summary>Not used by the system; kept for scenes that reference the player's presence areas.</summary>
    public DistanceCheckArea? CatPresenceArea;

    public DistanceCheckArea? _catPrepareArea;

    private StaticList<DistanceCheckAgent> _distanceCheckAgents = new(1);
    private StaticList<DistanceCheckArea> _distanceCheckAreas = new(1);
    private KnnContainer? _knnContainer;
    private SwapBackArray<Transform> _agentsTransforms = new(1);
    private SwapBackArray<Vector3> AgentsPositions = new(1);
    private SwapBackArray<QueryBatchParams> AreasData = new(1);
    private SwapBackArray<Transform> AreasTransforms = new(1);
    private SwapBackArray<List<int>> DetectedAgentsResults = new(1);
    private SwapBackArray<List<int>> PreviousDetectedAgentsResultsList = new(1);
    private SwapBackArray<SortJobResult> SortJobResults = new(1);
    private readonly List<ElementChange> _elementChanges = new(ContainerCapacity);
    private readonly ElementChangeComparer _elementsChangeComparer = new();
    private readonly List<(DistanceCheckAgent Agent, DistanceCheckArea Area)> _pendingLeaves = new(64);
    private JobHandle _agentsPositionsUpdateHandle;
    private bool _agentsPositionsUpdateStarted;
    private bool _unconsumedChain;
    private KnnRebuildJob? _rebuildJob;
    private QueryAnyFormBatchJob? _queryJob;
    private readonly DistanceSortJob _sortJob = new();
    private Action? _runChain;

    public enum ElementType
    {
        Agent = 0,
        Area = 1,
    }

    public enum ElementOperationType
    {
        Add = 0,
        Remove = 1,
    }

    /// <summary>Raised for every agent that entered an area, before the agent's own event.</summary>
    public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentInArea;

    /// <summary>Raised for every agent that left an area, before the agent's own event.</summary>
    public event Action<DistanceCheckAgent, DistanceCheckArea>? OnAgentLeaveArea;

    public bool IsSystemReady { get; private set; }

    /// <summary>Set once the first job chain has been scheduled; events are raised only from then on.</summary>
    public bool IsDistanceCalculated { get; private set; }

    public int AgentCount => _distanceCheckAgents.Length;

    public int AreaCount => _distanceCheckAreas.Length;

    internal DistanceCheckAgent GetAgent(int slot) => _distanceCheckAgents[slot];

    internal DistanceCheckArea GetArea(int slot) => _distanceCheckAreas[slot];

    /// <summary>max(64, length / the job system's worker count).</summary>
    public static int GetJobBatchSize(int length)
    {
        var workers = Zoo.Engine.Jobs.MaxWorkerCount;
        return workers <= 0 ? 64 : Math.Max(64, length / workers);
    }

    /// <summary>Builds every container; does nothing once ready.</summary>
    public void Init()
    {
        if (IsSystemReady)
        {
            return;
        }

        _distanceCheckAgents = new StaticList<DistanceCheckAgent>(ListCapacity);
        _distanceCheckAreas = new StaticList<DistanceCheckArea>(ListCapacity);
        _agentsTransforms = new SwapBackArray<Transform>(ListCapacity);
        AreasData = new SwapBackArray<QueryBatchParams>(ContainerCapacity);
        AreasTransforms = new SwapBackArray<Transform>(ContainerCapacity);
        AgentsPositions = new SwapBackArray<Vector3>(ContainerCapacity);
        _knnContainer = new KnnContainer(AgentsPositions.Items, 0, buildNow: false);
        _rebuildJob = new KnnRebuildJob(_knnContainer);
        _queryJob = new QueryAnyFormBatchJob(_knnContainer) { Unordered = true };
        DetectedAgentsResults = new SwapBackArray<List<int>>(ContainerCapacity);
        SortJobResults = new SwapBackArray<SortJobResult>(ContainerCapacity);
        PreviousDetectedAgentsResultsList = new SwapBackArray<List<int>>(ContainerCapacity);
        IsSystemReady = true;
    }

    public void OnInitialize() => Init();

    /// <summary>Waits one frame, then initialises.</summary>
    public void StartDelayedInitialization() => StartRoutine(DelayedInit());

    /// <summary>Marks the system ready and applies the queued changes at once.</summary>
    public void MarkAsReady()
    {
        if (_knnContainer is null)
        {
            Init();
        }

        IsSystemReady = true;
        ProcessElementChanges();
    }

    /// <summary>Waits for a pending chain and stops the passes.</summary>
    public void PrepareForUnLoad()
    {
        if (!IsSystemReady)
        {
            return;
        }

        CheckAgentsUpdateJobStatus();
        IsSystemReady = false;
    }

    /// <summary>Waits for a pending job chain.</summary>
    public void CheckAgentsUpdateJobStatus()
    {
        if (_agentsPositionsUpdateStarted)
        {
            _agentsPositionsUpdateHandle.Complete();
            _agentsPositionsUpdateStarted = false;
        }
    }

    public void RegisterAgent(DistanceCheckAgent agent) => Queue(ElementType.Agent, ElementOperationType.Add, agent, null);

    public void UnregisterAgent(DistanceCheckAgent agent) => Queue(ElementType.Agent, ElementOperationType.Remove, agent, null);

    public void RegisterArea(DistanceCheckArea area) => Queue(ElementType.Area, ElementOperationType.Add, null, area);

    public void UnregisterArea(DistanceCheckArea area) => Queue(ElementType.Area, ElementOperationType.Remove, null, area);

    /// <summary>True when any area's latest detected list holds agent slot <paramref name="obj"/>.</summary>
    public bool CheckObject(int obj)
    {
        CheckAgentsUpdateJobStatus();
        for (var i = 0; i < DetectedAgentsResults.Count; i++)
        {
            if (DetectedAgentsResults[i].Contains(obj))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The latest detected list of the first area holding agent slot <paramref name="index"/>, or an empty list.</summary>
    public IReadOnlyList<int> FindIndex(int index)
    {
        CheckAgentsUpdateJobStatus();
        for (var i = 0; i < DetectedAgentsResults.Count; i++)
        {
            if (DetectedAgentsResults[i].Contains(index))
            {
                return DetectedAgentsResults[i];
            }
        }

        return EmptyList;
    }

    /// <summary>Forgets every agent and area and every handler of the system-wide events.</summary>
    public void EraseData()
    {
        CheckAgentsUpdateJobStatus();
        _distanceCheckAgents.Clear();
        _distanceCheckAreas.Clear();
        AgentsPositions.Clear();
        ReleaseAreaContainers();
        OnAgentInArea = null;
        OnAgentLeaveArea = null;
        AreasData.Clear();
        AreasTransforms = new SwapBackArray<Transform>(ContainerCapacity);
        _agentsTransforms = new SwapBackArray<Transform>(ListCapacity);
        _pendingLeaves.Clear();
    }

    protected override void OnCreate() => Init();

    protected override void OnUpdate() => RunFrameStep();

    protected override void OnLateUpdate() => RunAfterFrameStep();

    protected override void OnDestroy()
    {
        CheckAgentsUpdateJobStatus();
        ReleaseAreaContainers();
        IsSystemReady = false;
    }

    /// <summary>The per-frame step: complete the chain, raise its events, apply the queue, sample agent positions.</summary>
    internal void RunFrameStep()
    {
        if (!IsSystemReady)
        {
            return;
        }

        CheckAgentsUpdateJobStatus();
        FirePendingLeaves();
        if (_unconsumedChain && IsDistanceCalculated)
        {
            _unconsumedChain = false;
            FireEvents();
            CopyStatesToPrevious();
        }

        ProcessElementChanges();
        UpdateAgentsPositions();
    }

    /// <summary>The after-frame step: apply the queue and schedule the next chain.</summary>
    internal void RunAfterFrameStep()
    {
        if (!IsSystemReady)
        {
            return;
        }

        ProcessElementChanges();
        DoJob();
    }

    private IEnumerator<object?> DelayedInit()
    {
        yield return null;
        Init();
    }

    private void Queue(ElementType type, ElementOperationType operation, DistanceCheckAgent? agent, DistanceCheckArea? area)
    {
        IStaticListElement element = (IStaticListElement?)agent ?? area!;
        if (element is null)
        {
            return;
        }

        var pendingAdd = FindPending(element, ElementOperationType.Add);
        if (operation == ElementOperationType.Add)
        {
            if (pendingAdd >= 0)
            {
                return;
            }
        }
        else
        {
            if (pendingAdd >= 0)
            {
                // Enabled and disabled again before the queue ran: the addition never happens.
                _elementChanges.RemoveAt(pendingAdd);
            }

            if (!element.AddedToList || FindPending(element, ElementOperationType.Remove) >= 0)
            {
                return;
            }
        }

        var change = new ElementChange
        {
            Type = type,
            OperationType = operation,
            Index = element.ElementIndex,
            Agent = agent,
            Area = area,
        };
        var at = _elementChanges.BinarySearch(change, _elementsChangeComparer);
        _elementChanges.Insert(at >= 0 ? at : ~at, change);
    }

    private int FindPending(IStaticListElement element, ElementOperationType operation)
    {
        for (var i = 0; i < _elementChanges.Count; i++)
        {
            var c = _elementChanges[i];
            if (c.OperationType == operation && ReferenceEquals((IStaticListElement?)c.Agent ?? c.Area, element))
            {
                return i;
            }
        }

        return -1;
    }

    private void ProcessElementChanges()
    {
        while (_elementChanges.Count > 0)
        {
            var last = _elementChanges.Count - 1;
            var change = _elementChanges[last];
            _elementChanges.RemoveAt(last);
            switch (change.Type, change.OperationType)
            {
                case (ElementType.Agent, ElementOperationType.Add):
                    AddAgent(change.Agent!);
                    break;
                case (ElementType.Agent, ElementOperationType.Remove):
                    RemoveAgent(change.Agent!);
                    break;
                case (ElementType.Area, ElementOperationType.Add):
                    AddArea(change.Area!);
                    break;
                case (ElementType.Area, ElementOperationType.Remove):
                    RemoveArea(change.Area!);
                    break;
            }
        }
    }

    private void AddAgent(DistanceCheckAgent agent)
    {
        if (agent.AddedToList || agent.IsDestroyed || agent.SceneObject.IsDestroyed)
        {
            return;
        }

        if (_distanceCheckAgents.ContainsLive(agent))
        {
            Log.Warning($"Agent {agent.Name} is already added to the distance check system.");
            return;
        }

        _distanceCheckAgents.Add(agent);
        AgentsPositions.Add(agent.Transform.Position);
        _agentsTransforms.Add(agent.Transform);
    }

    private void RemoveAgent(DistanceCheckAgent agent)
    {
        var slot = LiveSlot(_distanceCheckAgents, agent);
        if (slot < 0)
        {
            return;
        }

        var moved = _distanceCheckAgents.Length - 1;
        _distanceCheckAgents.RemoveSwapBack(slot);
        AgentsPositions.RemoveSwapBack(slot);
        _agentsTransforms.RemoveSwapBack(slot);

        // Keep every area's memory of who is inside in the new numbering: the removed agent is forgotten and the
        // agent that moved into its slot keeps its history, so no one seems to enter or leave by the renumbering.
        for (var b = 0; b < PreviousDetectedAgentsResultsList.Count; b++)
        {
            var previous = PreviousDetectedAgentsResultsList[b];
            for (var i = previous.Count - 1; i >= 0; i--)
            {
                if (previous[i] == slot)
                {
                    previous.RemoveAt(i);
                }
                else if (previous[i] == moved)
                {
                    previous[i] = slot;
                }
            }

            var last = SortJobResults[b].LastInArea;
            last.Remove(slot);
            if (moved != slot && last.Remove(moved))
            {
                last.Add(slot);
            }
        }
    }

    private void AddArea(DistanceCheckArea area)
    {
        if (area.AddedToList || area.IsDestroyed)
        {
            return;
        }

        _distanceCheckAreas.Add(area);
        AreasData.Add(new QueryBatchParams
        {
            position = area.Transform.Position,
            size = area.Transform.LocalScale,
            rotation = default,
            formType = (int)area.AreaFormType,
        });
        AreasTransforms.Add(area.Transform);
        DetectedAgentsResults.Add(UnsafeListPool<int>.ClaimArray(DetectedListCapacity));
        PreviousDetectedAgentsResultsList.Add(NativeListPool<int>.ClaimArray(DetectedListCapacity));
        SortJobResults.Add(new SortJobResult(
            NativeHashSetPool<int>.ClaimArray(SetCapacity),
            NativeHashSetPool<int>.ClaimArray(SetCapacity),
            NativeHashSetPool<int>.ClaimArray(SetCapacity)));
    }

    private void RemoveArea(DistanceCheckArea area)
    {
        var slot = LiveSlot(_distanceCheckAreas, area);
        if (slot < 0)
        {
            return;
        }

        // Agents known to be inside leave with the area; their events come with the next event pass.
        var previous = PreviousDetectedAgentsResultsList[slot];
        foreach (var s in previous)
        {
            if (s < _distanceCheckAgents.Length)
            {
                _pendingLeaves.Add((_distanceCheckAgents[s], area));
            }
        }

        _distanceCheckAreas.RemoveSwapBack(slot);
        AreasData.RemoveSwapBack(slot);
        AreasTransforms.RemoveSwapBack(slot);
        ReleaseContainers(slot);
        DetectedAgentsResults.RemoveSwapBack(slot);
        PreviousDetectedAgentsResultsList.RemoveSwapBack(slot);
        SortJobResults.RemoveSwapBack(slot);
    }

    private static int LiveSlot<T>(StaticList<T> list, T element) where T : class, IStaticListElement
    {
        if (list.Length == 0 || !element.AddedToList)
        {
            return -1;
        }

        var slot = element.ElementIndex;
        return (uint)slot < (uint)list.Length && ReferenceEquals(list[slot], element) ? slot : -1;
    }

    private void ReleaseAreaContainers()
    {
        for (var i = 0; i < DetectedAgentsResults.Count; i++)
        {
            ReleaseContainers(i);
        }

        DetectedAgentsResults.Clear();
        PreviousDetectedAgentsResultsList.Clear();
        SortJobResults.Clear();
    }

    /// <summary>Gives the five pooled containers of area slot <paramref name="slot"/> back to their pools.</summary>
    private void ReleaseContainers(int slot)
    {
        UnsafeListPool<int>.ReleaseArray(DetectedAgentsResults[slot]);
        NativeListPool<int>.ReleaseArray(PreviousDetectedAgentsResultsList[slot]);
        var result = SortJobResults[slot];
        NativeHashSetPool<int>.ReleaseArray(result.InArea);
        NativeHashSetPool<int>.ReleaseArray(result.LeaveArea);
        NativeHashSetPool<int>.ReleaseArray(result.LastInArea);
    }

    private void FirePendingLeaves()
    {
        if (_pendingLeaves.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _pendingLeaves.Count; i++)
        {
            var (agent, area) = _pendingLeaves[i];
            if (!agent.IsDestroyed)
            {
                RaiseLeave(agent, area);
            }
        }

        _pendingLeaves.Clear();
    }

    private void FireEvents()
    {
        for (var b = 0; b < SortJobResults.Count; b++)
        {
            var result = SortJobResults[b];
            if (!result.isChanged)
            {
                continue;
            }

            foreach (var s in result.InArea)
            {
                if (TryGetLiveAgent(s, out var agent))
                {
                    RaiseEnter(agent, _distanceCheckAreas[b]);
                }
            }

            foreach (var s in result.LeaveArea)
            {
                if (TryGetLiveAgent(s, out var agent))
                {
                    RaiseLeave(agent, _distanceCheckAreas[b]);
                }
            }
        }
    }

    private bool TryGetLiveAgent(int slot, out DistanceCheckAgent agent)
    {
        if ((uint)slot >= (uint)_distanceCheckAgents.Length)
        {
            agent = null!;
            return false;
        }

        agent = _distanceCheckAgents[slot];
        return !agent.IsDestroyed;
    }

    private void RaiseEnter(DistanceCheckAgent agent, DistanceCheckArea area) =>
        Raise(OnAgentInArea, nameof(OnAgentInArea), agent, area, entered: true);

    private void RaiseLeave(DistanceCheckAgent agent, DistanceCheckArea area) =>
        Raise(OnAgentLeaveArea, nameof(OnAgentLeaveArea), agent, area, entered: false);

    /// <summary>The system-wide handlers, then the agent's own event; a failing handler is logged and stops neither.</summary>
    private static void Raise(
        Action<DistanceCheckAgent, DistanceCheckArea>? handlers,
        string eventName,
        DistanceCheckAgent agent,
        DistanceCheckArea area,
        bool entered)
    {
        try
        {
            handlers?.Invoke(agent, area);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[DistanceCheckSystem] An {eventName} handler failed");
        }

        try
        {
            if (entered)
            {
                agent.RaiseInArea(area);
            }
            else
            {
                agent.RaiseLeaveArea(area);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[DistanceCheckSystem] An {eventName} handler of agent {agent.Name} failed");
        }
    }

    private void CopyStatesToPrevious()
    {
        for (var i = 0; i < DetectedAgentsResults.Count; i++)
        {
            if (!SortJobResults[i].isChanged)
            {
                continue;
            }

            var previous = PreviousDetectedAgentsResultsList[i];
            previous.Clear();
            previous.AddRange(DetectedAgentsResults[i]);
        }
    }

    private void UpdateAgentsPositions()
    {
        var positions = AgentsPositions.Items;
        var transforms = _agentsTransforms.Items;
        for (var i = 0; i < AgentsPositions.Count; i++)
        {
            positions[i] = transforms[i].Position;
        }

        _knnContainer!.SetPoints(positions, AgentsPositions.Count);
    }

    private void DoJob()
    {
        // A chain still unconsumed here never reached a per-frame step; finish it before its inputs change.
        CheckAgentsUpdateJobStatus();
        _knnContainer!.SetPoints(AgentsPositions.Items, AgentsPositions.Count);

        if (_isNeedCentersUpdate)
        {
            var data = AreasData.Items;
            var transforms = AreasTransforms.Items;
            for (var i = 0; i < AreasData.Count; i++)
            {
                var t = transforms[i];
                data[i].position = t.Position;
                data[i].size = t.LocalScale;
                data[i].rotation = t.Rotation;
            }
        }

        var query = _queryJob!;
        query.m_queryParams = AreasData.Items;
        query.Results = DetectedAgentsResults.Items;
        query.Count = AreasData.Count;
        _sortJob.PreviousDetectedAgentsResultsList = PreviousDetectedAgentsResultsList.Items;
        _sortJob.DetectedAgentsResults = DetectedAgentsResults.Items;
        _sortJob.results = SortJobResults.Items;
        _sortJob.Count = SortJobResults.Count;

        // The chain (rebuild, then one query and one comparison per area) runs as one worker job. Splitting its
        // ~0.1-0.2 ms of work across more workers costs more in hand-overs than it saves at these sizes.
        _agentsPositionsUpdateHandle = Zoo.Engine.Jobs.Schedule(_runChain ??= RunChain);

        _agentsPositionsUpdateStarted = true;
        _unconsumedChain = true;
        IsDistanceCalculated = true;
    }

    /// <summary>The job chain: rebuild the tree, then each area's query followed by its comparison.</summary>
    private void RunChain()
    {
        _rebuildJob!.Execute();
        var count = _queryJob!.Count;
        for (var i = 0; i < count; i++)
        {
            QueryAndSort(i);
        }
    }

    /// <summary>Area i's query, then its comparison: the comparison needs only that area's fresh detection.</summary>
    private void QueryAndSort(int i)
    {
        _queryJob!.Execute(i, 1);
        _sortJob.Execute(i);
    }

    /// <summary>One queued registration or removal.</summary>
    public sealed class ElementChange
    {
        public ElementType Type;
        public ElementOperationType OperationType;
        public int Index;
        public DistanceCheckAgent? Agent;
        public DistanceCheckArea? Area;
    }

    /// <summary>Additions before removals; additions by descending index, removals by ascending index.</summary>
    public sealed class ElementChangeComparer : IComparer<ElementChange>
    {
        public int Compare(ElementChange? x, ElementChange? y)
        {
            if (ReferenceEquals(x, y))
            {
                return 0;
            }

            if (x is null)
            {
                return -1;
            }

            if (y is null)
            {
                return 1;
            }

            if (x.OperationType != y.OperationType)
            {
                return x.OperationType == ElementOperationType.Add ? -1 : 1;
            }

            return x.OperationType == ElementOperationType.Add ? y.Index.CompareTo(x.Index) : x.Index.CompareTo(y.Index);
        }
    }
}
