namespace Zoo.Engine;

/// <summary>
/// A handle to scheduled work. The default handle stands for work that is already done.
/// Jobs log their own exceptions when they fail, so waiting on a handle never throws.
/// </summary>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    private readonly Task? _task;

    internal JobHandle(Task? task) => _task = task is { IsCompleted: true } ? null : task;

    public bool IsCompleted => _task is null || _task.IsCompleted;

    internal Task? Task => _task;

    /// <summary>Blocks until the work (and everything it depends on) is done. Never rethrows a job's exception.</summary>
    public void Complete()
    {
        if (_task is null || _task.IsCompleted)
        {
            return;
        }

        try
        {
            _task.Wait();
        }
        catch (AggregateException e)
        {
            // Job bodies catch and log their own faults; anything here escaped that net.
            Log.Exception(e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e, "Job");
        }
    }

    /// <summary>A handle that completes when both handles have completed.</summary>
    public static JobHandle Combine(JobHandle a, JobHandle b)
    {
        if (a.IsCompleted)
        {
            return b;
        }

        return b.IsCompleted ? a : new JobHandle(System.Threading.Tasks.Task.WhenAll(a._task!, b._task!));
    }

    /// <summary>A handle that completes when every given handle has completed.</summary>
    public static JobHandle Combine(params JobHandle[] handles)
    {
        if (handles is null || handles.Length == 0)
        {
            return default;
        }

        var pending = 0;
        JobHandle last = default;
        foreach (var handle in handles)
        {
            if (!handle.IsCompleted)
            {
                pending++;
                last = handle;
            }
        }

        if (pending <= 1)
        {
            return last;
        }

        var tasks = new Task[pending];
        var n = 0;
        foreach (var handle in handles)
        {
            if (!handle.IsCompleted)
            {
                tasks[n++] = handle._task!;
            }
        }

        return new JobHandle(System.Threading.Tasks.Task.WhenAll(tasks));
    }

    public bool Equals(JobHandle other) => ReferenceEquals(_task, other._task);

    public override bool Equals(object? obj) => obj is JobHandle other && Equals(other);

    public override int GetHashCode() => _task?.GetHashCode() ?? 0;

    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);
}
