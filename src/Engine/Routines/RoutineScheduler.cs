using System.Collections;

namespace Zoo.Engine;

/// <summary>
/// Runs step-wise routines. A routine's first stretch runs inside <see cref="Start"/>; afterwards it resumes
/// after the per-frame pass (frames, seconds, conditions), after the physics step, or at the end of the frame.
/// Routines stop when their owner's object is deactivated or destroyed, or by handle. A routine waiting for a
/// stopped one goes on at once, unless its own owner is inactive or is being stopped too: then it ends with it,
/// never resuming into new work on an inactive object. A start on an inactive owner is refused (one warning),
/// and a routine that waits on the refused handle ends.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly Dictionary<Component, List<Routine>> _byOwner = new();
    private List<Routine> _frame = new();
    private List<Routine> _frameSpare = new();
    private List<Routine> _physics = new();
    private List<Routine> _physicsSpare = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSpare = new();

    // Finished routines out of every list: reusable from the next frame's resume on, when no step of theirs is
    // still on the call stack. Handles tell a reused routine from the one they were given by its generation.
    private readonly List<Routine> _finished = new();
    private readonly Stack<Routine> _free = new();
    private readonly Stack<List<Routine>> _freeOwnerLists = new();
    private readonly Stack<List<Routine>> _freeStopLists = new();

    // Steps one resume of a routine may go on at once (finished handles, nested routines) before it counts as
    // spinning: far beyond any honest routine, and a frame that would otherwise never end.
    private const int MaxStepsWithoutWaiting = 100_000;

    // The owner whose routines StopAll is ending: its routines are not resumed by the ones it stops first.
    private Component? _stoppingOwner;

    internal RoutineScheduler(GameHost host) => _host = host;

    /// <summary>Number of routines alive (for tests and diagnostics).</summary>
    public int RunningCount { get; private set; }

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        Start(owner, body, out var handle);
        return handle;
    }

    /// <summary>
    /// Starts a routine and writes its handle to <paramref name="handle"/> before the first stretch runs, so code
    /// called from that stretch that reads the owner's stored handle (through a field passed here) finds it running.
    /// </summary>
    public void Start(Component owner, IEnumerator body, out RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine {body.GetType().Name} not started: '{owner.SceneObject.Name}' is inactive.");
            handle = new RoutineHandle(refused: true);
            return;
        }

        var r = _free.Count > 0 ? _free.Pop() : new Routine(this);
        r.Owner = owner;
        r.Finished = false;
        r.Wait = RoutineWait.None;
        r.Stack.Push(body);
        RunningCount++;
        if (!_byOwner.TryGetValue(owner, out var list))
        {
            list = _freeOwnerLists.Count > 0 ? _freeOwnerLists.Pop() : new List<Routine>(2);
            _byOwner[owner] = list;
        }

        list.Add(r);
        handle = new RoutineHandle(r);
        Advance(r);
    }

    internal void Stop(Routine r) => Finish(r);

    public void StopAll(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list))
        {
            return;
        }

        // A copy: finishing a routine resumes its waiters, which may start or stop routines of this owner.
        var stopping = _freeStopLists.Count > 0 ? _freeStopLists.Pop() : new List<Routine>(list.Count);
        stopping.AddRange(list);
        var outer = _stoppingOwner;
        _stoppingOwner = owner;
        try
        {
            for (var i = 0; i < stopping.Count; i++)
            {
                Finish(stopping[i]);
            }
        }
        finally
        {
            _stoppingOwner = outer;
        }

        stopping.Clear();
        _freeStopLists.Push(stopping);
    }

    internal void ResumeFrame()
    {
        for (var i = 0; i < _finished.Count; i++)
        {
            _free.Push(_finished[i]);
        }

        _finished.Clear();
        var current = _frame;
        _frame = _frameSpare;
        var time = _host.Time;
        for (var i = 0; i < current.Count; i++)
        {
            var r = current[i];
            r.Parked = false;
            if (r.Finished)
            {
                // Stopped while it waited here.
                _finished.Add(r);
                continue;
            }

            var ready = r.Wait switch
            {
                RoutineWait.NextFrame or RoutineWait.Frames => time.FrameCount >= r.ReadyFrame,
                RoutineWait.ScaledTime => time.Time >= r.ReadyTime,
                RoutineWait.RealTime => time.RealtimeSinceStartup >= r.ReadyTime,
                RoutineWait.Condition => !SafeKeepWaiting(r),
                _ => true,
            };

            if (r.Finished)
            {
                continue;
            }

            if (ready)
            {
                Advance(r);
            }
            else
            {
                r.Parked = true;
                _frame.Add(r);
            }
        }

        current.Clear();
        _frameSpare = current;
    }

    internal void ResumePhysics() => ResumeAll(ref _physics, ref _physicsSpare);

    internal void ResumeEndOfFrame() => ResumeAll(ref _endOfFrame, ref _endOfFrameSpare);

    private void ResumeAll(ref List<Routine> list, ref List<Routine> spare)
    {
        var current = list;
        list = spare;
        for (var i = 0; i < current.Count; i++)
        {
            var r = current[i];
            r.Parked = false;
            if (r.Finished)
            {
                _finished.Add(r);
            }
            else
            {
                Advance(r);
            }
        }

        current.Clear();
        spare = current;
    }

    private bool SafeKeepWaiting(Routine r)
    {
        try
        {
            return r.Condition!.KeepWaiting;
        }
        catch (Exception e)
        {
            LogFailure(r, e);
            Finish(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        var steps = 0;
        while (!r.Finished)
        {
            if (++steps > MaxStepsWithoutWaiting)
            {
                var owner = r.Owner;
                Log.Error($"Routine of {owner?.GetType().Name ?? "nothing"} on '{owner?.SceneObject.Name}' went on {MaxStepsWithoutWaiting} times "
                    + "without waiting for anything; it is stopped.");
                Finish(r);
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                LogFailure(r, e);
                Finish(r);
                return;
            }

            if (r.Finished)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            if (Park(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Files the routine under what it yielded; false when it should go on at once.</summary>
    private bool Park(Routine r, object? yielded)
    {
        if (ParkIn(r, yielded))
        {
            r.Parked = true;
            return true;
        }

        return false;
    }

    private bool ParkIn(Routine r, object? yielded)
    {
        var time = _host.Time;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                r.ReadyFrame = time.FrameCount + 1;
                _frame.Add(r);
                return true;
            case WaitForFrames f:
                r.Wait = RoutineWait.Frames;
                r.ReadyFrame = time.FrameCount + Math.Max(1, f.Frames);
                _frame.Add(r);
                return true;
            case WaitForSeconds s:
                r.Wait = RoutineWait.ScaledTime;
                r.ReadyTime = time.Time + s.Seconds;
                _frame.Add(r);
                return true;
            case WaitForRealSeconds s:
                r.Wait = RoutineWait.RealTime;
                r.ReadyTime = time.RealtimeSinceStartup + s.Seconds;
                _frame.Add(r);
                return true;
            case IWaitCondition c:
                r.Wait = RoutineWait.Condition;
                r.Condition = c;
                _frame.Add(r);
                return true;
            case WaitForPhysicsStep:
                r.Wait = RoutineWait.PhysicsStep;
                _physics.Add(r);
                return true;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                _endOfFrame.Add(r);
                return true;
            case RoutineHandle { WasRefused: true }:
                // The work it waits for was refused on an inactive object (warned at the start): it ends here.
                Finish(r);
                return false;
            case RoutineHandle h:
                var other = h.Routine;
                if (other == null || other == r)
                {
                    return false;
                }

                r.Wait = RoutineWait.OtherRoutine;
                (other.Waiters ??= new List<Routine>()).Add(r);
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                r.Wait = RoutineWait.NextFrame;
                r.ReadyFrame = time.FrameCount + 1;
                _frame.Add(r);
                return true;
        }
    }

    private void Finish(Routine r)
    {
        if (r.Finished)
        {
            return;
        }

        r.Finished = true;
        r.Generation++;
        RunningCount--;
        r.Stack.Clear();
        r.Condition = null;
        if (r.Owner != null && _byOwner.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                _byOwner.Remove(r.Owner);
                _freeOwnerLists.Push(list);
            }
        }

        r.Owner = null;
        if (!r.Parked)
        {
            _finished.Add(r);
        }

        var waiters = r.Waiters;
        if (waiters is { Count: > 0 })
        {
            // Routines that waited for this one go on at once, also when it was stopped. Nothing can wait for a
            // finished routine, so the list is not added to meanwhile; it is kept for the routine's next use.
            for (var i = 0; i < waiters.Count; i++)
            {
                var w = waiters[i];
                w.Parked = false;
                if (w.Finished)
                {
                    _finished.Add(w);
                }
                else if (w.Wait == RoutineWait.OtherRoutine)
                {
                    if (w.Owner is not { } owner || owner == _stoppingOwner || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
                    {
                        // Its own owner is off or being stopped: it ends with the one it waited for.
                        Finish(w);
                    }
                    else
                    {
                        Advance(w);
                    }
                }
            }

            waiters.Clear();
        }
    }

    private static void LogFailure(Routine r, Exception e)
    {
        var owner = r.Owner;
        Log.Exception(e, owner == null ? "Routine failed" : $"Routine of {owner.GetType().Name} on '{owner.SceneObject.Name}' failed");
    }
}
