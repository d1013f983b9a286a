namespace Zoo.Engine;

/// <summary>
/// Worker jobs on the .NET thread pool. Parallel jobs split their index range into batches and run the
/// batches with <see cref="Parallel.For(int, int, ParallelOptions, Action{int})"/>, at most
/// <see cref="MaxWorkerCount"/> at a time. A job that throws is logged once (as an error) and counts as
/// completed; jobs that depend on it still run.
/// </summary>
public static class Jobs
{
    private static int _maxWorkerCount = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>How many workers a parallel job may use at once (at least 1; defaults to one less than the processor count).</summary>
    public static int MaxWorkerCount
    {
        get => Volatile.Read(ref _maxWorkerCount);
        set => Volatile.Write(ref _maxWorkerCount, Math.Max(1, value));
    }

    /// <summary>Runs <paramref name="work"/> on a worker once <paramref name="dependsOn"/> has completed.</summary>
    public static JobHandle Schedule(Action work, JobHandle dependsOn = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Start(() => RunGuarded(work), dependsOn);
    }

    /// <summary>
    /// Calls <paramref name="body"/> once for every index in [0, <paramref name="length"/>), in batches of
    /// <paramref name="innerBatchSize"/> consecutive indices (values below 1 count as 1).
    /// </summary>
    public static JobHandle ScheduleParallelFor(int length, int innerBatchSize, Action<int> body, JobHandle dependsOn = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return dependsOn;
        }

        return Start(() => ParallelFor(length, innerBatchSize, body), dependsOn);
    }

    /// <summary>
    /// Calls <paramref name="body"/>(start, count) once per batch of <paramref name="batchSize"/> consecutive
    /// indices covering [0, <paramref name="length"/>) (the last batch may be shorter; sizes below 1 count as 1).
    /// </summary>
    public static JobHandle ScheduleBatch(int length, int batchSize, Action<int, int> body, JobHandle dependsOn = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return dependsOn;
        }

        return Start(() => Batches(length, batchSize, body), dependsOn);
    }

    /// <summary>Runs a parallel-for at once, the calling thread helping, and returns when every index is done.</summary>
    public static void RunParallelFor(int length, int innerBatchSize, Action<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length > 0)
        {
            ParallelFor(length, innerBatchSize, body);
        }
    }

    private static JobHandle Start(Action guardedWork, JobHandle dependsOn)
    {
        var dependency = dependsOn.Task;
        var task = dependency is null
            ? Task.Run(guardedWork)
            : dependency.ContinueWith(_ => guardedWork(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        return new JobHandle(task);
    }

    private static void ParallelFor(int length, int innerBatchSize, Action<int> body) =>
        Batches(length, innerBatchSize, (start, count) =>
        {
            var end = start + count;
            for (var i = start; i < end; i++)
            {
                body(i);
            }
        }, body);

    private static void Batches(int length, int batchSize, Action<int, int> body) => Batches(length, batchSize, body, body);

    private static void Batches(int length, int batchSize, Action<int, int> batch, Delegate userBody)
    {
        var size = Math.Max(1, batchSize);
        var batchCount = (int)((length + (long)size - 1) / size);
        var options = new ParallelOptions { MaxDegreeOfParallelism = MaxWorkerCount };
        try
        {
            Parallel.For(0, batchCount, options, b =>
            {
                var start = (int)((long)b * size);
                batch(start, Math.Min(size, length - start));
            });
        }
        catch (AggregateException e)
        {
            var flat = e.Flatten();
            Log.Exception(flat.InnerExceptions.Count == 1 ? flat.InnerExceptions[0] : flat, Describe(userBody));
        }
    }

    private static void RunGuarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Exception(e, Describe(work));
        }
    }

    private static string Describe(Delegate body) => $"Job {body.Method.DeclaringType?.Name}.{body.Method.Name} failed";
}
