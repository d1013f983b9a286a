using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace GeneralTools;

/// <summary>
/// What both activity controllers share: the bodies they handle, waking them (restoring articulated joints exactly)
/// and the routine that puts them to sleep once every blocker agrees and the bodies have come to rest.
/// </summary>
[ExecutionOrder(999)]
public abstract class ActivityControllerCore : Component
{
    /// <summary>Squared speed at or below which a body counts as resting (0.001 squared).</summary>
    public const float MIN_SLEEP_THRESHOLD_SQR = 1.0000001e-6f;

    public bool NeedToManipulatePhysicsBody = true;
    public bool canIgnorePhysicsActivityOnDisable;
    public bool forceUseMatchAnchors;
    public bool doNotDisableRoot;
    public bool skipRootPhysicsBody;

    /// <summary>Extra activation handlers outside the object's hierarchy.</summary>
    public List<object> associatedHandlers = new();

    protected List<IArticulationBody> _articulationBodies = new();
    protected Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    protected IActivationHandler[] _activityHandlerObjects = Array.Empty<IActivationHandler>();
    protected IDeactivationBlocker[] _deactivationBlockers = Array.Empty<IDeactivationBlocker>();
    protected ArticulationData?[] _articulationSettings = Array.Empty<ArticulationData?>();
    protected DistanceCheckAgent? _distanceCheckAgent;
    protected DistanceCheckSystem? _distanceCheckSystem;
    protected RoutineHandle _sleepRoutine;
    protected RoutineHandle _startRoutine;

    /// <summary>Awake (the initial state); false once a sleep has completed.</summary>
    public bool IsActive { get; protected set; } = true;

    public IReadOnlyList<IArticulationBody> ArticulationBodies => _articulationBodies;

    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    /// <summary>True while the routine that puts the object to sleep runs.</summary>
    public bool IsFallingAsleep => _sleepRoutine.IsRunning;

    [Inject]
    public void Construct(DistanceCheckSystem distanceCheckSystem) => _distanceCheckSystem ??= distanceCheckSystem;

    /// <summary>Wakes an asleep prop unless an articulated one is mid-routine; in every case stops both routines.</summary>
    internal void ActivateByNearbyPlayer()
    {
        if (!IsActive && (_articulationBodies.Count == 0 || (!_sleepRoutine.IsRunning && !_startRoutine.IsRunning)))
        {
            ActivateObject();
        }

        _sleepRoutine.Stop();
        _startRoutine.Stop();
    }

    /// <summary>Wakes the object now.</summary>
    public void ActivateObject()
    {
        _sleepRoutine.Stop();
        if (NeedToManipulatePhysicsBody)
        {
            for (var i = skipRootPhysicsBody ? 1 : 0; i < _rigidbodies.Length; i++)
            {
                var body = _rigidbodies[i];
                body.IsKinematic = false;
                body.WakeUp();
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            for (var i = skipRootPhysicsBody ? 1 : 0; i < _articulationBodies.Count; i++)
            {
                var entry = _articulationSettings[i];
                if (entry is null || entry.WasActive)
                {
                    _articulationBodies[i].Enabled = true;
                }
            }

            for (var i = 0; i < _articulationBodies.Count; i++)
            {
                if (_articulationSettings[i] is not { } entry)
                {
                    continue;
                }

                var body = _articulationBodies[i];
                if (body.IsRoot)
                {
                    body.SetJointPositions(entry.Positions);
                    body.SetJointVelocities(entry.Velocities);
                }

                body.XDrive = entry.XDrive;
                body.YDrive = entry.YDrive;
                body.ZDrive = entry.ZDrive;
            }
        }

        foreach (var handler in _activityHandlerObjects)
        {
            Notify(handler, wake: true);
        }

        OnWoken();
        IsActive = true;
    }

    /// <summary>Visual upkeep after a wake (level of detail).</summary>
    protected virtual void OnWoken()
    {
    }

    /// <summary>Visual upkeep after a sleep (level of detail).</summary>
    protected virtual void OnSlept()
    {
    }

    /// <summary>Called when the sleep routine starts (clears the presence flag).</summary>
    protected abstract void OnSleepStarting();

    /// <summary>Called when a first-run sleep has completed.</summary>
    protected virtual void OnFirstRunSleepDone()
    {
    }

    /// <summary>Stops a running sleep routine and starts a new one.</summary>
    protected void StartSleep(bool isFirstRun)
    {
        _sleepRoutine.Stop();
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _sleepRoutine = StartRoutine(SleepRoutine(isFirstRun));
    }

    protected DistanceCheckSystem? ResolveSystem() => _distanceCheckSystem;

    /// <summary>The player's agent: the one on the scene's main camera or on its nearest parent that has one (a third-person camera's head), or none.</summary>
    protected DistanceCheckAgent? FindPlayerAgent() =>
        Zoo.Engine.Rendering.RenderWorld.Of(Host).MainCamera?.GetComponentInParent<DistanceCheckAgent>();

    /// <summary>The activation handlers of the hierarchy and the associated ones, each once.</summary>
    protected void CollectHandlersAndBlockers()
    {
        var handlers = new List<IActivationHandler>();
        SceneObject.GetComponentsInChildren(handlers);
        foreach (var extra in associatedHandlers)
        {
            if (extra is IActivationHandler h && !handlers.Contains(h))
            {
                handlers.Add(h);
            }
        }

        _activityHandlerObjects = handlers.Distinct().ToArray();
        _deactivationBlockers = SceneObject.GetComponentsInChildren<IDeactivationBlocker>().ToArray();
    }

    /// <summary>Starts, on the distance check system's object, the routine that switches the articulation off for one frame.</summary>
    protected void StartArticulationReset()
    {
        if (_articulationBodies.Count == 0)
        {
            return;
        }

        var owner = (Component?)ResolveSystem() ?? this;
        if (owner.SceneObject.ActiveInHierarchy)
        {
            owner.StartRoutine(ResetArticulation(_articulationBodies.ToArray()));
        }
    }

    private static IEnumerator ResetArticulation(IArticulationBody[] bodies)
    {
        var states = new bool[bodies.Length];
        for (var i = bodies.Length - 1; i >= 0; i--)
        {
            states[i] = bodies[i].Enabled;
            bodies[i].Enabled = false;
        }

        yield return null;
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i].Enabled = states[i];
        }
    }

    private IEnumerator SleepRoutine(bool isFirstRun)
    {
        OnSleepStarting();
        if (!isFirstRun)
        {
            foreach (var blocker in _deactivationBlockers)
            {
                while (!blocker.IsCanBeDeactivated())
                {
                    yield return null;
                }
            }

            if (_rigidbodies.Length > 0 && !canIgnorePhysicsActivityOnDisable)
            {
                var skipFirst = doNotDisableRoot || skipRootPhysicsBody;
                while (!RigidbodiesRest(skipFirst))
                {
                    yield return null;
                }
            }

            if (_articulationBodies.Count > 0 && !(doNotDisableRoot || skipRootPhysicsBody || canIgnorePhysicsActivityOnDisable))
            {
                while (!ArticulationRests())
                {
                    yield return null;
                }
            }
        }

        foreach (var handler in _activityHandlerObjects)
        {
            Notify(handler, wake: false);
        }

        if (NeedToManipulatePhysicsBody)
        {
            PutBodiesToSleep();
        }

        if (isFirstRun)
        {
            OnFirstRunSleepDone();
        }

        OnSlept();
        IsActive = false;
    }

    private void PutBodiesToSleep()
    {
        for (var i = skipRootPhysicsBody ? 1 : 0; i < _rigidbodies.Length; i++)
        {
            var body = _rigidbodies[i];
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            body.Sleep();
            body.IsKinematic = true;
        }

        for (var i = 0; i < _articulationBodies.Count; i++)
        {
            var body = _articulationBodies[i];
            var entry = _articulationSettings[i];
            if (entry is null)
            {
                if (!forceUseMatchAnchors)
                {
                    body.MatchAnchors = false;
                }

                entry = new ArticulationData(body.Enabled, body.DofCount);
                _articulationSettings[i] = entry;
            }

            entry.XDrive = body.XDrive;
            entry.YDrive = body.YDrive;
            entry.ZDrive = body.ZDrive;
            entry.Positions.Clear();
            body.GetJointPositions(entry.Positions);
            entry.Velocities.Clear();
            body.GetJointVelocities(entry.Velocities);
        }

        for (var i = _articulationBodies.Count - 1; i >= 0; i--)
        {
            if (i == 0 && skipRootPhysicsBody)
            {
                break;
            }

            if (_articulationSettings[i] is not { WasActive: true })
            {
                continue;
            }

            var body = _articulationBodies[i];
            if (i == 0 && body.IsRoot && (doNotDisableRoot || skipRootPhysicsBody))
            {
                continue;
            }

            body.Enabled = false;
        }
    }

    private bool RigidbodiesRest(bool skipFirst)
    {
        for (var i = skipFirst ? 1 : 0; i < _rigidbodies.Length; i++)
        {
            var body = _rigidbodies[i];
            if (!body.IsSleeping && body.Velocity.LengthSquared() > MIN_SLEEP_THRESHOLD_SQR)
            {
                return false;
            }
        }

        return true;
    }

    private bool ArticulationRests()
    {
        foreach (var body in _articulationBodies)
        {
            if (!body.IsSleeping && body.Velocity.LengthSquared() > MIN_SLEEP_THRESHOLD_SQR)
            {
                return false;
            }
        }

        return true;
    }

    private void Notify(IActivationHandler handler, bool wake)
    {
        try
        {
            if (wake)
            {
                handler.OnActivateObject();
            }
            else
            {
                handler.OnDeactivateObject();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[ActivityController] An activation handler of {Name} failed");
        }
    }

    /// <summary>Components of kind <typeparamref name="T"/> on the object and its active descendants whose object has no controller of its own (the controller's own object always counts).</summary>
    protected List<T> CollectOwned<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.GetComponentsInChildren(found);
        found.RemoveAll(c => c is Component component && component.SceneObject != SceneObject
            && component.SceneObject.GetComponent<ObjectActivityController>() != null);
        return found;
    }

    /// <summary>
    /// The rigid bodies a controller handles as plain bodies: those of <paramref name="bodies"/> whose object carries
    /// no articulation body (the body under an emulated articulation body belongs to it), and no missing entries.
    /// </summary>
    protected static Rigidbody[] PlainBodies(IEnumerable<Rigidbody?> bodies) =>
        bodies.OfType<Rigidbody>().Where(b => b.SceneObject.GetComponent<IArticulationBody>() is null).ToArray();
}
