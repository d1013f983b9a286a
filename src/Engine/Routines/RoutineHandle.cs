namespace Zoo.Engine;

/// <summary>A handle to a running step-wise routine. The default handle refers to nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? _routine;
    private readonly int _generation;
    private readonly bool _refused;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>The handle of a start that was refused because the owner is inactive or destroyed.</summary>
    internal RoutineHandle(bool refused)
    {
        _routine = null;
        _generation = 0;
        _refused = refused;
    }

    public bool IsValid => _routine != null;

    /// <summary>
    /// True for the handle of a start refused because its owner was inactive or destroyed: a routine that waits on
    /// it ends instead of going on (it would only start the same work again on the inactive object).
    /// </summary>
    public bool WasRefused => _refused;

    public bool IsRunning => _routine != null && _routine.Generation == _generation && !_routine.Finished;

    internal Routine? Routine => IsRunning ? _routine : null;

    /// <summary>Stops the routine; harmless when it has ended already.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            _routine!.Scheduler.Stop(_routine);
        }
    }

    public bool Equals(RoutineHandle other) => ReferenceEquals(_routine, other._routine) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_routine, _generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
