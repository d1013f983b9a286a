using System.Collections;

namespace Zoo.Engine;

internal enum RoutineWait
{
    None,
    NextFrame,
    Frames,
    ScaledTime,
    RealTime,
    Condition,
    PhysicsStep,
    EndOfFrame,
    OtherRoutine,
}

/// <summary>One running step-wise routine: a stack of enumerators (nested routines run on top) and what it waits for.</summary>
internal sealed class Routine
{
    public Routine(RoutineScheduler scheduler) => Scheduler = scheduler;

    public RoutineScheduler Scheduler { get; }

    public readonly Stack<IEnumerator> Stack = new();
    public Component? Owner;
    public int Generation;
    public bool Finished;
    public RoutineWait Wait;
    public long ReadyFrame;
    public double ReadyTime;
    public IWaitCondition? Condition;
    public List<Routine>? Waiters;

    /// <summary>Filed in one of the scheduler's wait lists (or another routine's waiters); a finished routine is reused only once out of them.</summary>
    public bool Parked;
}
