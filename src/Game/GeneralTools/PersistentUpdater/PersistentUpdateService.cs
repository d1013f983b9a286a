using System.Diagnostics;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// The scene's central tick dispatcher. Components create one <see cref="UpdateHandle"/> each and register one
/// callback per phase. High-priority calls run on every pass; low-priority calls run at most once per cycle while
/// the phase's real-time budget for the pass lasts, and receive the time elapsed since they last ran.
/// </summary>
[ExecutionOrder(-998)]
public sealed class PersistentUpdateService : Component, IDisposable
{
    /// <summary>Order of the before-render pass among the host's before-render hooks (after other before-render work).</summary>
    public const int BeforeRenderHookOrder = 1000;

    /// <summary>Order of the end-of-frame notification among the host's render hooks (after drawing).</summary>
    public const int EndOfFrameHookOrder = int.MaxValue;

    private static readonly double TicksToSeconds = 1.0 / Stopwatch.Frequency;

    // Capacities of the four tables; set on the scene object before the dispatcher is created.
    public int maxRegularUpdateCount = 2048;
    public int maxFixedUpdateCount = 2048;
    public int maxLateUpdateCount = 2048;
    public int maxBeforeRenderUpdateCount = 2048;

    public bool isInitialized;

    /// <summary>Authoring values in milliseconds; <see cref="ValidateBudgets"/> turns them into the budgets below.</summary>
    public float _lowPriorityRegularFrameBudget = 16f;
    public float _lowPriorityFixedFrameBudget = 16f;
    public float _lowPriorityLateFrameBudget = 16f;
    public float _lowPriorityBeforeRenderFrameBudget = 16f;

    /// <summary>Low-priority budget of one pass of each phase, in seconds of real time.</summary>
    public float _maxUpdatePerFrame = 0.016f;
    public float _maxFixedUpdatePerFrame = 0.016f;
    public float _maxLateUpdatePerFrame = 0.016f;
    public float _maxBeforeRenderPerFrame = 0.016f;

    private UpdateCall?[] _onUpdateDelegates = Array.Empty<UpdateCall?>();
    private UpdateCall?[] _onFixedUpdateDelegates = Array.Empty<UpdateCall?>();
    private UpdateCall?[] _onLateUpdateDelegates = Array.Empty<UpdateCall?>();
    private UpdateCall?[] _beforeRenderUpdateDelegates = Array.Empty<UpdateCall?>();

    private int _activeUpdatesCount;
    private int _activeFixedUpdatesCount;
    private int _activeLateUpdatesCount;
    private int _activeBeforeRenderUpdatesCount;

    private bool _regularUpdateFlag;
    private bool _fixedUpdateFlag;
    private bool _lateUpdateFlag;
    private bool _beforeRenderUpdateFlag;

    private bool _enabled;
    private IDisposable? _beforeRenderHook;
    private IDisposable? _endOfFrameHook;

    /// <summary>Raised when rendering of a frame has finished.</summary>
    public event Action OnEndOfFrame = () => { };

    /// <summary>
    /// Real-time clock (seconds) that measures the low-priority budget around each call. Defaults to a
    /// high-resolution stopwatch; tests replace it.
    /// </summary>
    internal Func<double> BudgetClock { get; set; } = () => Stopwatch.GetTimestamp() * TicksToSeconds;

    internal int GetCount(PersistentUpdateType type) => type switch
    {
        PersistentUpdateType.Regular => _activeUpdatesCount,
        PersistentUpdateType.Fixed => _activeFixedUpdatesCount,
        PersistentUpdateType.Late => _activeLateUpdatesCount,
        PersistentUpdateType.BeforeRender => _activeBeforeRenderUpdatesCount,
        _ => 0,
    };

    internal UpdateCall? GetCall(PersistentUpdateType type, int slot) => type switch
    {
        PersistentUpdateType.Regular => _onUpdateDelegates[slot],
        PersistentUpdateType.Fixed => _onFixedUpdateDelegates[slot],
        PersistentUpdateType.Late => _onLateUpdateDelegates[slot],
        PersistentUpdateType.BeforeRender => _beforeRenderUpdateDelegates[slot],
        _ => null,
    };

    internal bool GetCycleFlag(PersistentUpdateType type) => type switch
    {
        PersistentUpdateType.Regular => _regularUpdateFlag,
        PersistentUpdateType.Fixed => _fixedUpdateFlag,
        PersistentUpdateType.Late => _lateUpdateFlag,
        PersistentUpdateType.BeforeRender => _beforeRenderUpdateFlag,
        _ => false,
    };

    /// <summary>A new handle for <paramref name="linkObject"/>, with no calls and no visibility source.</summary>
    public UpdateHandle CreateUpdateHandle(object? linkObject) => new(linkObject);

    /// <summary>Allocates the call tables and subscribes to the rendering notifications. A second call does nothing.</summary>
    public void OnInitialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        _onUpdateDelegates = new UpdateCall?[Math.Max(0, maxRegularUpdateCount)];
        _onFixedUpdateDelegates = new UpdateCall?[Math.Max(0, maxFixedUpdateCount)];
        _onLateUpdateDelegates = new UpdateCall?[Math.Max(0, maxLateUpdateCount)];
        _beforeRenderUpdateDelegates = new UpdateCall?[Math.Max(0, maxBeforeRenderUpdateCount)];
        _beforeRenderHook = Host.AddHook(FramePhase.BeforeRender, BeforeRenderHookOrder, BeforeRenderTick, "PersistentUpdateService Before Render Tick");
        _endOfFrameHook = Host.AddHook(FramePhase.Render, EndOfFrameHookOrder, EndOfFrameTick, "PersistentUpdateService End Of Frame");
    }

    /// <summary>Turns the millisecond authoring budgets into the per-pass budgets in seconds.</summary>
    public void ValidateBudgets()
    {
        _maxUpdatePerFrame = _lowPriorityRegularFrameBudget / 1000f;
        _maxFixedUpdatePerFrame = _lowPriorityFixedFrameBudget / 1000f;
        _maxLateUpdatePerFrame = _lowPriorityLateFrameBudget / 1000f;
        _maxBeforeRenderPerFrame = _lowPriorityBeforeRenderFrameBudget / 1000f;
    }

    /// <summary>
    /// Adds <paramref name="method"/> as the handle's call in phase <paramref name="type"/>. A full table logs an
    /// error and drops the call; a handle that already has a call in the phase keeps its first one.
    /// </summary>
    public void RegisterUpdate(PersistentUpdateType type, Action<float> method, UpdateHandle handle, bool highPriority)
    {
        if (handle is null || method is null)
        {
            Log.Error("[PersistentUpdateService] RegisterUpdate called without a handle or a method; ignored.");
            return;
        }

        switch (type)
        {
            case PersistentUpdateType.Regular:
                Register(type, _onUpdateDelegates, ref _activeUpdatesCount, ref handle.UpdateIndex, method, handle, highPriority, Time.Time);
                break;
            case PersistentUpdateType.Fixed:
                Register(type, _onFixedUpdateDelegates, ref _activeFixedUpdatesCount, ref handle.FixedUpdateIndex, method, handle, highPriority, RealTime);
                break;
            case PersistentUpdateType.Late:
                Register(type, _onLateUpdateDelegates, ref _activeLateUpdatesCount, ref handle.LateUpdateIndex, method, handle, highPriority, RealTime);
                break;
            case PersistentUpdateType.BeforeRender:
                Register(type, _beforeRenderUpdateDelegates, ref _activeBeforeRenderUpdatesCount, ref handle.BeforeRenderUpdateIndex, method, handle, highPriority, Time.Time);
                break;
        }
    }

    /// <summary>Removes the handle's call from phase <paramref name="type"/>, if it has one (the last call moves into its slot).</summary>
    public void RemoveUpdate(PersistentUpdateType type, UpdateHandle handle)
    {
        if (handle is null)
        {
            return;
        }

        switch (type)
        {
            case PersistentUpdateType.Regular:
                Remove(_onUpdateDelegates, ref _activeUpdatesCount, ref handle.UpdateIndex, handle, type);
                break;
            case PersistentUpdateType.Fixed:
                Remove(_onFixedUpdateDelegates, ref _activeFixedUpdatesCount, ref handle.FixedUpdateIndex, handle, type);
                break;
            case PersistentUpdateType.Late:
                Remove(_onLateUpdateDelegates, ref _activeLateUpdatesCount, ref handle.LateUpdateIndex, handle, type);
                break;
            case PersistentUpdateType.BeforeRender:
                Remove(_beforeRenderUpdateDelegates, ref _activeBeforeRenderUpdatesCount, ref handle.BeforeRenderUpdateIndex, handle, type);
                break;
        }
    }

    /// <summary>Empties every table, drops the end-of-frame subscribers and leaves the rendering notifications.</summary>
    public void Dispose()
    {
        Array.Clear(_onUpdateDelegates, 0, _activeUpdatesCount);
        Array.Clear(_onFixedUpdateDelegates, 0, _activeFixedUpdatesCount);
        Array.Clear(_onLateUpdateDelegates, 0, _activeLateUpdatesCount);
        Array.Clear(_beforeRenderUpdateDelegates, 0, _activeBeforeRenderUpdatesCount);
        _activeUpdatesCount = 0;
        _activeFixedUpdatesCount = 0;
        _activeLateUpdatesCount = 0;
        _activeBeforeRenderUpdatesCount = 0;
        OnEndOfFrame = () => { };
        _beforeRenderHook?.Dispose();
        _endOfFrameHook?.Dispose();
        _beforeRenderHook = null;
        _endOfFrameHook = null;
    }

    protected override void OnCreate()
    {
        // A run that replays from its seed spreads nothing by the machine's speed: no time passes on the budget clock.
        if (Host.Reproducible)
        {
            BudgetClock = static () => 0d;
        }

        OnInitialize();
    }

    protected override void OnDestroy() => Dispose();

    protected override void OnEnable() => _enabled = true;

    protected override void OnDisable() => _enabled = false;

    protected override void OnUpdate() =>
        Pass(PersistentUpdateType.Regular, _onUpdateDelegates, ref _activeUpdatesCount, ref _regularUpdateFlag, Time.DeltaTime, _maxUpdatePerFrame);

    protected override void OnFixedUpdate() =>
        Pass(PersistentUpdateType.Fixed, _onFixedUpdateDelegates, ref _activeFixedUpdatesCount, ref _fixedUpdateFlag, Time.FixedDeltaTime, _maxFixedUpdatePerFrame);

    protected override void OnLateUpdate() =>
        Pass(PersistentUpdateType.Late, _onLateUpdateDelegates, ref _activeLateUpdatesCount, ref _lateUpdateFlag, Time.FixedDeltaTime, _maxLateUpdatePerFrame);

    /// <summary>Runs one pass of a phase outside the frame loop (benchmarks and tests).</summary>
    internal void RunPass(PersistentUpdateType type)
    {
        switch (type)
        {
            case PersistentUpdateType.Regular:
                OnUpdate();
                break;
            case PersistentUpdateType.Fixed:
                OnFixedUpdate();
                break;
            case PersistentUpdateType.Late:
                OnLateUpdate();
                break;
            case PersistentUpdateType.BeforeRender:
                BeforeRenderTick();
                break;
        }
    }

    private void BeforeRenderTick()
    {
        if (!_enabled)
        {
            return;
        }

        Pass(PersistentUpdateType.BeforeRender, _beforeRenderUpdateDelegates, ref _activeBeforeRenderUpdatesCount, ref _beforeRenderUpdateFlag, Time.DeltaTime, _maxBeforeRenderPerFrame);
    }

    private void EndOfFrameTick() => OnEndOfFrame();

    private float RealTime => (float)Time.RealtimeSinceStartup;

    private float PhaseClock(PersistentUpdateType type) =>
        type is PersistentUpdateType.Regular or PersistentUpdateType.BeforeRender ? Time.Time : RealTime;

    private static void Register(
        PersistentUpdateType type,
        UpdateCall?[] table,
        ref int count,
        ref int slot,
        Action<float> method,
        UpdateHandle handle,
        bool highPriority,
        float clock)
    {
        if (count >= table.Length)
        {
            Log.Error($"[PersistentUpdateService] Updates of type {type} exceed maximum count");
            return;
        }

        if (slot >= 0)
        {
            return;
        }

        slot = count;

        // The handle's call of the phase is made once and reused at each registration (a pooled object registers
        // at every enable).
        var call = handle.Calls[(int)type] ??= new UpdateCall { UpdateHandle = handle };
        call.Method = method;
        table[count] = call;
        call.LastUpdateTime = clock;
        call.HighPriority = highPriority;
        call.UpdateFlag = true;
        count++;
    }

    private static void Remove(UpdateCall?[] table, ref int count, ref int slot, UpdateHandle handle, PersistentUpdateType type)
    {
        if (slot < 0 || count == 0)
        {
            return;
        }

        var last = count - 1;
        if (slot > last || table[slot] is not { } own || !ReferenceEquals(own.UpdateHandle, handle))
        {
            // The handle names a slot it does not hold (a stale index); leave the table alone.
            slot = -1;
            return;
        }

        if (slot != last)
        {
            var moved = table[last]!;
            table[slot] = moved;
            SlotOf(moved.UpdateHandle, type) = slot;
        }

        table[last] = null;
        count--;
        slot = -1;
    }

    private static ref int SlotOf(UpdateHandle handle, PersistentUpdateType type)
    {
        switch (type)
        {
            case PersistentUpdateType.Fixed:
                return ref handle.FixedUpdateIndex;
            case PersistentUpdateType.Late:
                return ref handle.LateUpdateIndex;
            case PersistentUpdateType.BeforeRender:
                return ref handle.BeforeRenderUpdateIndex;
            default:
                return ref handle.UpdateIndex;
        }
    }

    private void Pass(PersistentUpdateType type, UpdateCall?[] table, ref int count, ref bool flag, float highPriorityArgument, float budget)
    {
        var remaining = (double)budget;
        var served = 0;
        var cycleFlag = flag;
        for (var i = 0; i < count; i++)
        {
            var call = table[i]!;
            var handle = call.UpdateHandle;
            if (handle.IsCulledCompletly())
            {
                call.UpdateFlag = cycleFlag;
                served++;
                continue;
            }

            if (call.HighPriority || handle.IsHighPriorityOnCull())
            {
                Invoke(call, highPriorityArgument);
                call.UpdateFlag = cycleFlag;
                served++;
                continue;
            }

            if (remaining <= 0)
            {
                continue;
            }

            if (call.UpdateFlag != cycleFlag)
            {
                var t0 = BudgetClock();
                var now = PhaseClock(type);
                var elapsed = now - call.LastUpdateTime;
                call.LastUpdateTime = now;
                call.UpdateFlag = cycleFlag;
                Invoke(call, elapsed);
                remaining -= BudgetClock() - t0;
            }

            served++;
        }

        if (served == count)
        {
            flag = !flag;
        }
    }

    private void Invoke(UpdateCall call, float argument)
    {
        try
        {
            call.Method(argument);
        }
        catch (Exception e)
        {
            Host.Failures.Report(call.Method, "update", $"[PersistentUpdateService] Update of {call.UpdateHandle.ObjectName} failed", e);
        }
    }
}
