namespace Zoo.Engine;

/// <summary>
/// Worker jobs on the .NET thread pool. A job is a pooled record in a run queue that a fixed set of workers (one
/// reusable thread-pool work item each) drain: no task, no closure, so scheduling and completing a job allocates
/// nothing once warm. Parallel jobs split their index range into batches that workers claim one at a time, at most
/// <see cref="MaxWorkerCount"/> workers per job; the thread that completes a job takes batches too, so it waits only
/// for batches already running. A
/// parallel job of a single batch, or of no more than <see cref="InlineLength"/> indices, runs at once on the calling
/// thread: handing it to a worker would cost more than doing it. A job that throws is logged once (as an error) and
/// counts as completed; jobs that depend on it still run.
/// </summary>
public static class Jobs
{
    /// <summary>Parallel jobs of at most this many indices run on the calling thread when scheduled.</summary>
    public const int InlineLength = 16;

    /// <summary>
    /// Records made up front: a record returns only when its last worker item has run, so a few stay out after their
    /// jobs are done; with these in store the steady state never needs a new one.
    /// </summary>
    private const int InitialRecords = 64;

    /// <summary>
    /// Each host's own records (a record goes back to the pool it came from), so a game or test scheduling jobs never
    /// empties another's store and makes that one allocate.
    /// </summary>
    private static readonly HostLocal<Stack<JobRecord>> Pools = new(CreatePool);
    private static readonly List<JobRecord> RunQueue = new(64);
    private static readonly Worker[] Workers = CreateWorkers();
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
        return Start(work, null, null, 1, 1, 1, dependsOn);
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

        if (dependsOn.IsCompleted && RunsInline(length, innerBatchSize))
        {
            RunInline(body, null, length, innerBatchSize);
            return default;
        }

        return Start(null, body, null, length, innerBatchSize, Helpers(length, innerBatchSize), dependsOn);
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

        if (dependsOn.IsCompleted && RunsInline(length, batchSize))
        {
            RunInline(null, body, length, batchSize);
            return default;
        }

        return Start(null, null, body, length, batchSize, Helpers(length, batchSize), dependsOn);
    }

    /// <summary>Runs a parallel-for at once, the calling thread helping, and returns when every index is done.</summary>
    public static void RunParallelFor(int length, int innerBatchSize, Action<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return;
        }

        if (RunsInline(length, innerBatchSize))
        {
            RunInline(body, null, length, innerBatchSize);
            return;
        }

        // The calling thread is one of the job's workers here.
        Start(null, body, null, length, innerBatchSize, Helpers(length, innerBatchSize) - 1, default).Complete();
    }

    /// <summary>A job without work that completes once <paramref name="a"/>, <paramref name="b"/> and <paramref name="c"/> have.</summary>
    internal static JobHandle WhenAll(JobHandle a, JobHandle b, JobHandle c)
    {
        var record = Rent();
        var version = record.Begin(null, null, null, 0, 1, 0);
        Depend(record, a);
        Depend(record, b);
        Depend(record, c);
        record.Release();
        return new JobHandle(record, version);
    }

    /// <summary>Queues a runnable job for up to <paramref name="helpers"/> workers (the queue takes a reference).</summary>
    internal static void Enqueue(JobRecord record, int helpers)
    {
        record.AddReference();
        lock (RunQueue)
        {
            // Jobs the calling threads finished themselves leave here too, when no worker has come by since.
            Prune(picking: false);
            RunQueue.Add(record);
        }

        var limit = Math.Min(Workers.Length, MaxWorkerCount);
        for (var i = 0; i < limit && helpers > 0; i++)
        {
            if (Workers[i].TryWake())
            {
                helpers--;
            }
        }
    }

    internal static void Return(JobRecord record)
    {
        var pool = record.Home;
        lock (pool)
        {
            pool.Push(record);
        }
    }

    internal static string Describe(Delegate body) => $"Job {body.Method.DeclaringType?.Name}.{body.Method.Name} failed";

    private static bool RunsInline(int length, int batchSize) => length <= InlineLength || length <= Math.Max(1, batchSize);

    private static int Helpers(int length, int batchSize)
    {
        var size = Math.Max(1, batchSize);
        var batches = (int)Math.Min(int.MaxValue, (length + (long)size - 1) / size);
        return Math.Min(MaxWorkerCount, batches);
    }

    private static JobHandle Start(Action? single, Action<int>? each, Action<int, int>? batch, int length, int batchSize, int helpers, JobHandle dependsOn)
    {
        var record = Rent();
        var version = record.Begin(single, each, batch, length, batchSize, helpers);
        Depend(record, dependsOn);
        record.Release();
        return new JobHandle(record, version);
    }

    private static void Depend(JobRecord record, JobHandle dependency)
    {
        if (!dependency.IsCompleted)
        {
            record.DependOn(dependency);
        }
    }

    private static Worker[] CreateWorkers()
    {
        var workers = new Worker[Math.Max(1, Environment.ProcessorCount)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Worker();
        }

        return workers;
    }

    /// <summary>The next queued job a worker may help with (a reference taken), dropping jobs with nothing left to take.</summary>
    private static JobRecord? NextForWorker()
    {
        lock (RunQueue)
        {
            return Prune(picking: true);
        }
    }

    /// <summary>
    /// Drops the queued jobs with nothing left to take (under the queue's lock); when <paramref name="picking"/>,
    /// joins the first job that takes one more worker and returns it.
    /// </summary>
    private static JobRecord? Prune(bool picking)
    {
        JobRecord? picked = null;
        var kept = 0;
        for (var i = 0; i < RunQueue.Count; i++)
        {
            var record = RunQueue[i];
            if (record.Exhausted)
            {
                record.ReleaseReference();
                continue;
            }

            RunQueue[kept++] = record;
            if (picking && picked is null && record.TryJoin())
            {
                picked = record;
            }
        }

        RunQueue.RemoveRange(kept, RunQueue.Count - kept);
        return picked;
    }

    /// <summary>
    /// One worker: a work item queued on the thread pool while it has work, taking batches of queued jobs until
    /// none is left for it. Being one object, queued at most once at a time, it leaves nothing behind.
    /// </summary>
    private sealed class Worker : IThreadPoolWorkItem
    {
        private int _queued;

        public bool TryWake()
        {
            if (Interlocked.CompareExchange(ref _queued, 1, 0) != 0)
            {
                return false;
            }

            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return true;
        }

        public void Execute()
        {
            var record = NextForWorker();
            while (true)
            {
                if (record is null)
                {
                    Volatile.Write(ref _queued, 0);

                    // A job queued between the look and the flag would find this worker still marked busy: look once more.
                    lock (RunQueue)
                    {
                        if (RunQueue.Count == 0 || Interlocked.CompareExchange(ref _queued, 1, 0) != 0)
                        {
                            return;
                        }
                    }

                    record = NextForWorker();
                    continue;
                }

                record.RunAsWorker();

                // Leaving one job and picking the next take the queue's lock once, not twice.
                JobRecord? next;
                lock (RunQueue)
                {
                    record.Leave();
                    next = Prune(picking: true);
                }

                record.ReleaseReference();
                record = next;
            }
        }
    }

    private static Stack<JobRecord> CreatePool()
    {
        var pool = new Stack<JobRecord>(InitialRecords);
        for (var i = 0; i < InitialRecords; i++)
        {
            pool.Push(new JobRecord(pool));
        }

        return pool;
    }

    private static JobRecord Rent()
    {
        var pool = Pools.Current;
        lock (pool)
        {
            if (pool.Count > 0)
            {
                return pool.Pop();
            }
        }

        return new JobRecord(pool);
    }

    private static void RunInline(Action<int>? each, Action<int, int>? batch, int length, int batchSize)
    {
        var size = Math.Max(1, batchSize);
        var body = (Delegate?)each ?? batch!;
        Exception? fault = null;
        for (var start = 0; start < length; start += size)
        {
            var count = Math.Min(size, length - start);
            try
            {
                if (batch is not null)
                {
                    batch(start, count);
                }
                else
                {
                    for (var i = start; i < start + count; i++)
                    {
                        each!(i);
                    }
                }
            }
            catch (Exception e)
            {
                fault ??= e;
            }
        }

        if (fault is not null)
        {
            Log.Exception(fault, Describe(body));
        }
    }
}
