using System.Diagnostics;

namespace Zoo.Engine;

/// <summary>
/// One running game: clocks, scenes, the component lifecycle, routines and the frame loop.
/// The desktop shell calls <see cref="Step"/> with the measured frame time; the headless host with exactly 1/60 s.
/// </summary>
/// <remarks>
/// One frame: at most one physics step (per-physics-step components, <see cref="FramePhase.PhysicsSimulate"/>,
/// routines waiting for the step, <see cref="FramePhase.AfterPhysicsStep"/>); per-frame components; routines;
/// <see cref="FramePhase.Tweens"/>; <see cref="FramePhase.Animate"/>; after-all-frame-updates components;
/// <see cref="FramePhase.BeforeRender"/>; <see cref="FramePhase.Render"/>; end-of-frame routines;
/// <see cref="FramePhase.EndOfFrame"/>; destruction completes; pending scene switches happen.
/// </remarks>
public sealed class GameHost : IDisposable
{
    private readonly Dictionary<FramePhase, List<FrameHook>> _hooks = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _instanceIds;
    private long _sequence;
    private double _fixedAccumulator;
    private bool _disposed;
    private bool _storageHooked;

    public GameHost()
    {
        Time = new GameTime();
        Failures = new FailureLog(Time);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; }

    /// <summary>This game's random source (<see cref="GameRandom.Of"/>): seed it before the first scene to replay a run.</summary>
    public RandomSource Random { get; } = new();

    /// <summary>
    /// True when this run is to replay exactly from its seed (<c>--seed</c>, a seeded headless host): work spread over
    /// frames by wall-clock budgets then runs in full, so the machine's speed changes nothing of the game.
    /// </summary>
    public bool Reproducible { get; set; }

    /// <summary>Milliseconds of each stage of the latest frame, and averages since their last reset.</summary>
    public StageTimings<FrameStage> Timings { get; } = new();

    /// <summary>Where the failures of per-frame code are logged: the first with its stack, then a summary a second.</summary>
    public FailureLog Failures { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Where settings and persistent files live; null until <see cref="UseStorage"/>.</summary>
    public DataPaths? Paths { get; private set; }

    /// <summary>The key-value settings store; in memory until <see cref="UseStorage"/> gives it a file.</summary>
    public SettingsStore Settings { get; private set; } = new();

    /// <summary>
    /// Puts the settings store and the persistent data folder under <paramref name="paths"/>. The store is saved
    /// when the application loses focus, is paused or quits. An unwritable folder is only read: the store's changes stay in memory.
    /// </summary>
    public void UseStorage(DataPaths paths)
    {
        Paths = paths;
        // A folder that cannot be written is still read: saved progress counts, this run's changes stay in memory.
        Settings = new SettingsStore(paths.SettingsFile, readOnly: !paths.EnsureCreated());
        if (_storageHooked)
        {
            return;
        }

        _storageHooked = true;
        FocusChanged += focused =>
        {
            if (!focused)
            {
                Settings.Save();
            }
        };
        PauseChanged += paused =>
        {
            if (paused)
            {
                Settings.Save();
            }
        };
        Quitting += () => Settings.Save();
    }

    /// <summary>The project-wide injection scope, for objects that no object or scene context covers.</summary>
    public IInjectionScope? ProjectScope { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    [ThreadStatic]
    private static GameHost? t_running;

    /// <summary>
    /// The host whose frame is running on the calling thread, or null outside frames. Only for facades whose
    /// entry points are static by contract and must reach the host of the component calling them.
    /// </summary>
    public static GameHost? Running => t_running;

    /// <summary>Makes this host the running one on the calling thread until the scope ends (a frame, a scene's build).</summary>
    internal RunningScope EnterRunning()
    {
        var outer = t_running;
        t_running = this;
        return new RunningScope(outer);
    }

    internal readonly struct RunningScope(GameHost? outer) : IDisposable
    {
        public void Dispose() => t_running = outer;
    }

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    /// <summary>Raised when an object has been destroyed (after its destroy steps).</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Registers an engine service (physics world, renderer, mixer) for components to find.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered service of type <typeparamref name="T"/>, created with <paramref name="create"/> and registered on first use.</summary>
    public T GetOrAddService<T>(Func<GameHost, T> create) where T : class
    {
        if (GetService<T>() is { } existing)
        {
            return existing;
        }

        var service = create(this);
        SetService(service);
        return service;
    }

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"Engine service {typeof(T).Name} is not registered.");

    /// <summary>Adds a callback at a point of the frame; lower orders run first. Dispose the result to remove it.</summary>
    public IDisposable AddHook(FramePhase phase, int order, Action callback, string? name = null)
    {
        if (!_hooks.TryGetValue(phase, out var list))
        {
            list = new List<FrameHook>();
            _hooks[phase] = list;
        }

        var hook = new FrameHook(order, callback, name ?? callback.Method.Name, list);
        var i = list.FindIndex(h => h.Order > order);
        list.Insert(i < 0 ? list.Count : i, hook);
        return hook;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (_disposed)
        {
            return;
        }

        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0)
        {
            realDeltaSeconds = 0;
        }

        var outer = t_running;
        t_running = this;
        try
        {
            InFrame = true;
            var timings = Timings;
            var frameStart = timings.BeginPass();
            try
            {
                var t = Time;
                t.FrameCount++;
                t.UnscaledDeltaTime = realDeltaSeconds;
                t.UnscaledTime += realDeltaSeconds;
                t.RealtimeSinceStartup += realDeltaSeconds;
                var frameDelta = MathF.Min(realDeltaSeconds, t.MaximumDeltaTime) * t.TimeScale;
                t.Time += frameDelta;

                Lifecycle.FlushStarts();
                var mark = timings.Record(FrameStage.FramePass, frameStart);

                _fixedAccumulator = Math.Min(_fixedAccumulator + frameDelta, t.FixedDeltaTime * 1.5);
                if (_fixedAccumulator >= t.FixedDeltaTime - 1e-6 && t.FixedDeltaTime > 0)
                {
                    _fixedAccumulator -= t.FixedDeltaTime;
                    if (_fixedAccumulator < 0)
                    {
                        _fixedAccumulator = 0;
                    }

                    mark = RunPhysicsStep(mark);
                }

                t.DeltaTime = frameDelta;
                Lifecycle.FlushStarts();
                Lifecycle.UpdatePass.Run(ComponentStep.Update);
                mark = timings.Record(FrameStage.FramePass, mark);
                Routines.ResumeFrame();
                mark = timings.Record(FrameStage.Routines, mark);
                RunHooks(FramePhase.Tweens);
                mark = timings.Record(FrameStage.Tweens, mark);
                RunHooks(FramePhase.Animate);
                mark = timings.Record(FrameStage.Animation, mark);
                Lifecycle.FlushStarts();
                Lifecycle.LatePass.Run(ComponentStep.LateUpdate);
                mark = timings.Record(FrameStage.Late, mark);
                RunHooks(FramePhase.BeforeRender);
                mark = timings.Record(FrameStage.BeforeRender, mark);
                RunHooks(FramePhase.Render);
                mark = timings.Record(FrameStage.RenderCollection, mark);
                Routines.ResumeEndOfFrame();
                mark = timings.Record(FrameStage.Routines, mark);
                RunHooks(FramePhase.EndOfFrame);
                mark = timings.Record(FrameStage.AudioMix, mark);
                Lifecycle.ProcessDestroyQueue();
                timings.Record(FrameStage.Cleanup, mark);
            }
            finally
            {
                InFrame = false;
            }

            var scenes = Stopwatch.GetTimestamp();
            Scenes.EndOfFrame();
            timings.Record(FrameStage.Cleanup, scenes);
            timings.EndPass(frameStart);
        }
        finally
        {
            t_running = outer;
        }
    }

    private long RunPhysicsStep(long mark)
    {
        var t = Time;
        t.InFixedStep = true;
        t.DeltaTime = t.FixedDeltaTime;
        t.FixedTime += t.FixedDeltaTime;
        try
        {
            Lifecycle.FixedPass.Run(ComponentStep.FixedUpdate);
            mark = Timings.Record(FrameStage.FixedPass, mark);
            RunHooks(FramePhase.PhysicsSimulate);
            Routines.ResumePhysics();
            RunHooks(FramePhase.AfterPhysicsStep);
            return Timings.Record(FrameStage.Physics, mark);
        }
        finally
        {
            t.InFixedStep = false;
        }
    }

    private void RunHooks(FramePhase phase)
    {
        if (!_hooks.TryGetValue(phase, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var hook = list[i];
            try
            {
                hook.Callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Frame hook {hook.Name} ({phase}) failed");
            }
        }
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }

        HasFocus = focused;
        Lifecycle.NotifyApplication(c => c.OnApplicationFocus(focused), nameof(Component.OnApplicationFocus));
        FocusChanged?.Invoke(focused);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Lifecycle.NotifyApplication(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Asks the shell to end the run; quitting callbacks run once.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Lifecycle.NotifyApplication(c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
        Quitting?.Invoke();
    }

    /// <summary>Ends the run: quitting callbacks, then every scene is torn down.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        using var running = EnterRunning();
        Quit();
        foreach (var root in Scenes.Active.RootObjects.ToArray())
        {
            root.DestroyImmediate();
        }

        foreach (var root in Scenes.Persistent.RootObjects.ToArray())
        {
            root.DestroyImmediate();
        }

        (Scenes.Active.Scope as IDisposable)?.Dispose();
        (ProjectScope as IDisposable)?.Dispose();
        _disposed = true;
    }

    internal int NextInstanceId() => ++_instanceIds;

    internal long NextSequence() => ++_sequence;

    internal void RaiseObjectDestroyed(SceneObject obj) => ObjectDestroyed?.Invoke(obj);

    private sealed class FrameHook(int order, Action callback, string name, List<FrameHook> owner) : IDisposable
    {
        public int Order { get; } = order;

        public Action Callback { get; } = callback;

        public string Name { get; } = name;

        public void Dispose() => owner.Remove(this);
    }
}
