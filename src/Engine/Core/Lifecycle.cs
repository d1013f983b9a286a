/*
 * Moves components through their states as objects are switched on, switched off and destroyed. An
 * activation collects a batch, injects all of it, sorts it by execution order, then runs OnCreate
 * and OnEnable; Enable also enters a component in the pass lists and queues its OnStart for
 * FlushStarts. Disable undoes the list entries, and destruction waits for ProcessDestroyQueue
 * unless it is immediate. Flags in Component.State tie these paths together: they change before
 * the matching callback runs, so callbacks may re-enter this class, and an OnCreate or OnStart
 * that throws is not run again.
 */
using Zoo.Engine.Injection;

namespace Zoo.Engine;

/// <summary>
/// Drives the life of components: injection, creation, enable/disable, the before-first-frame queue,
/// the per-step pass lists and destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    /// <summary>
    /// Components whose OnStart is still due. One that is disabled meanwhile stays in the queue,
    /// and FlushStarts skips it.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _applicationListeners = new();
    private int _deferDepth;

    // Scratch lists of activations by nesting depth (an OnEnable may switch on another object while a batch runs),
    // kept so that spawning a pooled object makes no garbage.
    private readonly List<List<Component>> _activationLists = new();
    private int _activationDepth;
    /// <summary>
    /// Sort buffer kept between batches. Nested activations can share it because
    /// SortByExecutionOrder is done with the keys before a component step runs.
    /// </summary>
    private long[] _orderKeys = [];

    public Lifecycle(GameHost host) => _host = host;

    public PassList FixedPass { get; } = new();

    public PassList UpdatePass { get; } = new();

    public PassList LatePass { get; } = new();

    /// <summary>
    /// Without an object there is no host to reach, so the exception then goes straight to the log.
    /// </summary>
    internal static void LogStepFailure(Component c, string step, Exception e)
    {
        var name = c.SceneObject?.Name ?? "?";
        var what = $"{c.GetType().Name} on '{name}' failed in {step}";
        if (c.SceneObject is { } obj)
        {
            obj.Host.Failures.Report(c, step, what, e);
        }
        else
        {
            Log.Exception(e, what);
        }
    }

    /// <summary>Holds back creation steps until the matching <see cref="EndDefer"/>, so a whole hierarchy is injected first.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth > 0 || _deferred.Count == 0)
        {
            return;
        }

        // The list is copied and emptied first, since the steps run here may open a new defer and
        // fill it again. After two nested BeginDefer calls, the first EndDefer brings the depth to
        // 1 and returns; the second runs the batch.
        var batch = _deferred.ToArray();
        _deferred.Clear();
        RunActivation(batch);
    }

    public void OnComponentAdded(SceneObject obj, Component c)
    {
        // A component on an inactive object gets no step now; CollectActivation picks it up once
        // the object becomes active.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (_deferDepth > 0)
        {
            _deferred.Add(c);
            return;
        }

        RunActivation(new[] { c });
    }

    public void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive)
        {
            var batch = RentActivationList();
            try
            {
                CollectActivation(obj, batch);
                if (_deferDepth > 0)
                {
                    // The entries are copied over because the rented list is cleared in the
                    // finally below.
                    _deferred.AddRange(batch);
                }
                else
                {
                    RunActivation(batch);
                }
            }
            finally
            {
                ReturnActivationList(batch);
            }
        }
        else
        {
            Deactivate(obj);
        }
    }

    /// <summary>Marks the subtree active and collects its components, parents first.</summary>
    private static void CollectActivation(SceneObject obj, List<Component> batch)
    {
        // A child that is itself switched off ends the walk here, which keeps its whole subtree
        // out of the batch.
        if (obj.ActiveInHierarchy || !obj.ComputeActiveInHierarchy())
        {
            return;
        }

        // The flags of the whole subtree are set before a step of the batch runs, so an OnCreate
        // on the parent already sees its children as active.
        obj.SetActiveInHierarchyFlag(true);
        batch.AddRange(obj.ComponentList);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActivation(children[i].SceneObject, batch);
        }
    }

    private void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.SetActiveInHierarchyFlag(false);
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Switching the object on again within the same defer collects the component anew;
            // with the old entry left in, it would be in the batch twice.
            _deferred.Remove(c);
            if ((c.State & ComponentState.Enabled) != 0)
            {
                Disable(c);
            }

            // Comes after Disable, so routines started in OnDisable are stopped too. Turning off
            // just the component goes through Disable alone, which does not stop routines.
            _host.Routines.StopAll(c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Deactivate(children[i].SceneObject);
        }
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // Before creation there is nothing to do, because ActivateInOrder reads Enabled after
        // OnCreate. On an inactive object the new value counts at the next activation.
        if (!c.IsCreated || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        using var running = _host.EnterRunning();
        // Enabled is what is asked for, the state flag what has been carried out. Comparing the
        // two makes setting the same value again do nothing.
        if (c.Enabled && (c.State & ComponentState.Enabled) == 0)
        {
            Enable(c);
        }
        else if (!c.Enabled && (c.State & ComponentState.Enabled) != 0)
        {
            Disable(c);
        }
    }

    /// <summary>Injects every component of the batch, then runs creation and enable steps in execution order.</summary>
    public void RunActivation(IReadOnlyList<Component> batch)
    {
        if (batch.Count == 0)
        {
            return;
        }

        // A component's steps belong to its host's game, called in a frame or not (a test, the shell's set-up).
        using var running = _host.EnterRunning();
        if (!InjectBatch(batch))
        {
            // A missing required binding stops the start of the whole batch (the scene, or the template being
            // instantiated): nothing half-wired runs. The error has been logged once.
            for (var i = 0; i < batch.Count; i++)
            {
                // The batch already carries the Injected flag, so a later activation would get
                // past InjectBatch without an error; this flag makes ActivateInOrder skip the
                // components then too.
                batch[i].State |= ComponentState.InjectionFailed;
            }

            return;
        }

        var ordered = RentActivationList();
        try
        {
            SortByExecutionOrder(batch, ordered);
            ActivateInOrder(ordered);
        }
        finally
        {
            ReturnActivationList(ordered);
        }
    }

    // Stable sort by execution order: ties keep hierarchy order. Each key holds the order above the position.
    private void SortByExecutionOrder(IReadOnlyList<Component> batch, List<Component> ordered)
    {
        var count = batch.Count;
        if (_orderKeys.Length < count)
        {
            // Grows to at least double, so slowly rising batch sizes do not allocate each time:
            // from 100 entries, a batch of 120 gives 200 and a batch of 500 gives 500.
            _orderKeys = new long[Math.Max(count, _orderKeys.Length * 2)];
        }

        // Limits the sort to this batch; keys of an earlier, larger one may still lie beyond it.
        var keys = _orderKeys.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            // Order -5 at position 2 gives -21474836478, which sorts before order 0 at position 0,
            // whose key is 0. Positions differ, so no two keys are equal and an unstable sort
            // cannot swap ties.
            keys[i] = ((long)batch[i].TypeInfo.Order << 32) | (uint)i;
        }

        keys.Sort();
        foreach (var key in keys)
        {
            // The cast to uint drops the upper half with the order and leaves the position:
            // -21474836478 becomes 2.
            ordered.Add(batch[(int)(uint)key]);
        }
    }

    /// <summary>
    /// Creates and enables one component before going on to the next, so a later component's
    /// OnCreate runs after an earlier one's OnEnable. The state is checked anew for each, since an
    /// earlier step may have destroyed or switched off a component further down.
    /// </summary>
    private void ActivateInOrder(List<Component> ordered)
    {
        for (var k = 0; k < ordered.Count; k++)
        {
            var c = ordered[k];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || (c.State & ComponentState.InjectionFailed) != 0)
            {
                continue;
            }

            if (!c.IsCreated)
            {
                c.State |= ComponentState.Created;
                try
                {
                    c.OnCreate();
                }
                catch (Exception e)
                {
                    LogStepFailure(c, "OnCreate", e);
                }
            }

            // OnCreate may have destroyed the component, switched it off or already caused it to
            // be enabled, so all of this is read again. An OnCreate that threw does not prevent
            // enabling.
            if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && (c.State & ComponentState.Enabled) == 0)
            {
                Enable(c);
            }
        }
    }

    /// <summary>
    /// Hands out the list of the current depth, so lists must be returned in reverse order, which
    /// the callers' finally blocks ensure. Switching on an object takes list 0 for the batch and
    /// list 1 for the sorted copy; an OnEnable that switches on another object gets lists 2 and 3.
    /// </summary>
    private List<Component> RentActivationList()
    {
        if (_activationDepth == _activationLists.Count)
        {
            _activationLists.Add(new List<Component>());
        }

        return _activationLists[_activationDepth++];
    }

    private void ReturnActivationList(List<Component> list)
    {
        list.Clear();
        _activationDepth--;
    }

    /// <summary>Injects the batch; false when a required binding was missing (logged once per distinct failure).</summary>
    private bool InjectBatch(IReadOnlyList<Component> batch)
    {
        List<IInjectionScope>? installed = null;
        List<string>? reported = null;
        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if ((c.State & ComponentState.Injected) != 0 || c.IsDestroyed)
            {
                continue;
            }

            // Set before the scope is looked up, so a component is tried once, even when no scope
            // is found or injection throws.
            c.State |= ComponentState.Injected;
            var scope = FindScope(c);
            if (scope == null)
            {
                continue;
            }

            try
            {
                // Scopes first installed by this batch are remembered, because their
                // OnInstalledBatchInjected has to wait until the loop has injected the rest.
                if (scope.EnsureInstalled())
                {
                    (installed ??= new List<IInjectionScope>()).Add(scope);
                }

                scope.Inject(c);
            }
            catch (InjectionException e)
            {
                // A missing required binding: collected, each distinct failure once (not once per instance).
                c.State |= ComponentState.InjectionFailed;
                var line = $"{e.Message} Target: {c.GetType().Name} on '{c.SceneObject.Name}'.";
                reported ??= new List<string>();
                // Each line begins with the exception's message, so a prefix match finds repeats:
                // ten components lacking the same binding give one line, naming the first of them.
                if (!reported.Exists(r => r.StartsWith(e.Message, StringComparison.Ordinal)))
                {
                    reported.Add(line);
                }
            }
            catch (Exception e)
            {
                // Other exceptions are reported but do not stop the batch, and this component
                // still goes on to its creation step.
                LogStepFailure(c, "injection", e);
            }
        }

        if (installed != null)
        {
            foreach (var scope in installed)
            {
                try
                {
                    scope.OnInstalledBatchInjected();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{scope.GetType().Name} failed after injecting its first batch");
                }
            }
        }

        if (reported == null)
        {
            return true;
        }

        Log.Error($"[Injection] The start of '{batch[0].SceneObject.Scene.Name}' is stopped; nothing of it is created. {string.Join(" ", reported)}");
        return false;
    }

    /// <summary>
    /// The scope that injects <paramref name="c"/>: walking up from its object, a scope component (other than
    /// <paramref name="c"/> itself) wins over the object's explicit scope, which is the scope above that component.
    /// </summary>
    internal IInjectionScope? FindScope(Component c)
    {
        for (var t = c.SceneObject.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                // Skipping the component itself lets a scope component be injected from further up
                // instead of by itself.
                if (comps[i] is IInjectionScope s && !ReferenceEquals(comps[i], c) && !comps[i].IsDestroyed)
                {
                    return s;
                }
            }

            if (o.InjectionScope != null)
            {
                return o.InjectionScope;
            }
        }

        // May be null when neither scope is set; InjectBatch then leaves the component without
        // injection and its steps still run.
        return c.SceneObject.Scene.Scope ?? _host.ProjectScope;
    }

    private void Enable(Component c)
    {
        // The flag and the list entries come before OnEnable, so an OnEnable that switches its own
        // component off finds everything in place for Disable to undo.
        c.State |= ComponentState.Enabled;
        var info = c.TypeInfo;
        if ((c.State & ComponentState.Started) == 0)
        {
            if (info.HasStart)
            {
                // Guards against a second entry when a component goes off and on again before the
                // queue is flushed.
                if ((c.State & ComponentState.StartQueued) == 0)
                {
                    c.State |= ComponentState.StartQueued;
                    _startQueue.Add(c);
                }
            }
            else
            {
                // With no start step to wait for, the component counts as started at once.
                c.State |= ComponentState.Started;
            }
        }

        if (info.HasFixedUpdate)
        {
            FixedPass.Add(c);
        }

        if (info.HasUpdate)
        {
            UpdatePass.Add(c);
        }

        if (info.HasLateUpdate)
        {
            LatePass.Add(c);
        }

        if (info.HasApplicationEvents)
        {
            _applicationListeners.Add(c);
        }

        try
        {
            c.OnEnable();
        }
        catch (Exception e)
        {
            LogStepFailure(c, "OnEnable", e);
        }
    }

    private void Disable(Component c)
    {
        // Mirrors Enable: the component has left the lists by the time OnDisable runs. Its place
        // in the start queue is kept.
        c.State &= ~ComponentState.Enabled;
        var info = c.TypeInfo;
        if (info.HasFixedUpdate)
        {
            FixedPass.Remove(c);
        }

        if (info.HasUpdate)
        {
            UpdatePass.Remove(c);
        }

        if (info.HasLateUpdate)
        {
            LatePass.Remove(c);
        }

        if (info.HasApplicationEvents)
        {
            _applicationListeners.Remove(c);
        }

        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            LogStepFailure(c, "OnDisable", e);
        }
    }

    /// <summary>
    /// Runs the before-first-frame step of every enabled component that has not started yet, in execution order.
    /// Components that a start step creates start in the same flush.
    /// </summary>
    public void FlushStarts()
    {
        // Components queued by an OnStart form a further round, so execution order holds within a
        // round: one of order -10 created during a round starts after the rest of that round.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(static (a, b) =>
            {
                var cmp = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
                // List.Sort is not stable, so Sequence settles ties between equal orders.
                return cmp != 0 ? cmp : a.Sequence.CompareTo(b.Sequence);
            });

            foreach (var c in _startBatch)
            {
                // Cleared even for a component that is then skipped, so that its next Enable can
                // queue it again.
                c.State &= ~ComponentState.StartQueued;
                if (c.IsDestroyed || (c.State & ComponentState.Enabled) == 0 || (c.State & ComponentState.Started) != 0)
                {
                    continue;
                }

                c.State |= ComponentState.Started;
                try
                {
                    c.OnStart();
                }
                catch (Exception e)
                {
                    LogStepFailure(c, "OnStart", e);
                }
            }
        }

        _startBatch.Clear();
    }

    public void NotifyApplication(Action<Component> call, string step)
    {
        // Works on a copy because a call may enable or disable listeners. One that an earlier call
        // disabled is still in the copy, hence the check of its state.
        foreach (var c in _applicationListeners.ToArray())
        {
            if ((c.State & ComponentState.Enabled) == 0)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception e)
            {
                LogStepFailure(c, step, e);
            }
        }
    }

    public void DestroyObject(SceneObject obj, bool immediate)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (immediate)
        {
            using var running = _host.EnterRunning();
            DestroyNow(obj);
            return;
        }

        // The object keeps running until the queue is processed; the flag keeps repeated requests
        // from adding it twice.
        if (!obj.DestroyQueued)
        {
            obj.DestroyQueued = true;
            _destroyObjects.Add(obj);
        }
    }

    public void DestroyComponent(Component c, bool immediate)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (immediate)
        {
            using var running = _host.EnterRunning();
            DestroyComponentNow(c);
            return;
        }

        if ((c.State & ComponentState.DestroyQueued) == 0)
        {
            c.State |= ComponentState.DestroyQueued;
            _destroyComponents.Add(c);
        }
    }

    /// <summary>Completes every destruction requested during the frame.</summary>
    public void ProcessDestroyQueue()
    {
        // Destroy callbacks may request more destruction; keep going until nothing is left.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                // Copied and cleared before the callbacks run, so their new requests land in the
                // emptied list and are met by the next round. A component queued along with its
                // object goes first, and the object then no longer lists it.
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps)
                {
                    DestroyComponentNow(c);
                }
            }

            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs)
                {
                    DestroyNow(o);
                }
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if ((c.State & ComponentState.Enabled) != 0)
        {
            Disable(c);
        }

        _host.Routines.StopAll(c);
        // OnDestroy is owed just to components that went through creation; one whose object was
        // never active, or whose injection failed, goes without it.
        var wasCreated = c.IsCreated;
        c.State |= ComponentState.Destroyed;
        c.SceneObject.ComponentList.Remove(c);
        if (wasCreated)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                LogStepFailure(c, "OnDestroy", e);
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Deactivating the whole subtree first means that its OnDisable calls come before
        // DestroySubtree makes its first OnDestroy call.
        Deactivate(obj);
        DestroySubtree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            // The destroyed top object alone is taken out of its parent or the scene's roots, and
            // the host is told of it alone; its descendants go with it.
            parent.RemoveChildEntry(obj.Transform);
        }
        else
        {
            obj.Scene.RemoveRoot(obj);
        }

        _host.RaiseObjectDestroyed(obj);
    }

    private void DestroySubtree(SceneObject obj)
    {
        // Set before the callbacks, so a request to destroy this object again from one of them
        // returns at once.
        obj.IsDestroyed = true;
        // Children go first, so their OnDestroy runs before that of the parent's components. The
        // copies let callbacks change the lists during the loops.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroySubtree(child.SceneObject);
        }

        foreach (var c in obj.ComponentList.ToArray())
        {
            // Deactivate returns early for an object that was already inactive, so routines are
            // stopped here as well.
            _host.Routines.StopAll(c);
            var wasCreated = c.IsCreated;
            c.State |= ComponentState.Destroyed;
            if (wasCreated)
            {
                try
                {
                    c.OnDestroy();
                }
                catch (Exception e)
                {
                    LogStepFailure(c, "OnDestroy", e);
                }
            }
        }
    }
}
