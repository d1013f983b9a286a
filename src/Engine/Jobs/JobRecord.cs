namespace Zoo.Engine;

/// <summary>
/// One scheduled job, reused from <see cref="Jobs"/>' pool: its body, its batches, the jobs it waits for and the
/// jobs waiting for it. Workers and completing threads claim batches from a shared counter, so any thread may run
/// any batch; the last batch to finish completes the job.
/// </summary>
/// <remarks>
/// Lifetime: <c>_state</c> packs the record's current version (high half) with a count of references (low half):
/// the scheduler's own, the run queue's while it is queued, and one per thread running its batches or inside
/// <see cref="Complete"/>. The record returns to the pool when the count drops to zero, and its version moves on
/// when it is next used, so a stale handle reads as completed and can never take hold of a later job.
/// </remarks>
internal sealed class JobRecord
{
    private const int SpinsBeforeBlocking = 200;

    /// <summary>The pool the record was made for and returns to (its host's, or the process's own).</summary>
    internal Stack<JobRecord> Home { get; }

    internal JobRecord(Stack<JobRecord> home) => Home = home;

    private static readonly ContextCallback RunInContext = state => ((JobRecord)state!).RunBatches();

    private readonly object _doneGate = new();
    private readonly List<JobRecord> _dependents = new(2);
    private readonly List<JobHandle> _dependencies = new(2);
    private long _state;
    private volatile int _doneVersion;
    private Action? _single;
    private Action<int>? _each;
    private Action<int, int>? _batch;
    private int _length;
    private int _batchSize;
    private int _batchCount;
    private int _nextBatch;
    private int _finishedBatches;
    private int _pendingDependencies;
    private int _helpers;
    private int _helping;
    private Exception? _fault;
    private ExecutionContext? _context;

    private int Version => (int)(Volatile.Read(ref _state) >> 32);

    public bool IsDone(int version) => _doneVersion - version >= 0;

    /// <summary>Every batch has been claimed: workers have nothing left to take.</summary>
    public bool Exhausted => Volatile.Read(ref _nextBatch) >= _batchCount;

    /// <summary>Whether one more worker may help (under the run queue's lock); counts it in when so.</summary>
    public bool TryJoin()
    {
        if (_helping >= _helpers || Exhausted)
        {
            return false;
        }

        _helping++;
        Interlocked.Increment(ref _state);
        return true;
    }

    /// <summary>A worker that joined is done with its batches (under the run queue's lock).</summary>
    public void Leave() => _helping--;

    /// <summary>A worker's share: runs batches in the scheduler's context.</summary>
    public void RunAsWorker()
    {
        if (_context is { } context)
        {
            ExecutionContext.Run(context, RunInContext, this);
        }
        else
        {
            RunBatches();
        }
    }

    public void AddReference() => Interlocked.Increment(ref _state);

    /// <summary>Readies the record for a new job; returns the job's version. The caller holds the first reference.</summary>
    public int Begin(Action? single, Action<int>? each, Action<int, int>? batch, int length, int batchSize, int helpers)
    {
        var version = Version + 1;
        _single = single;
        _each = each;
        _batch = batch;
        _length = length;
        _batchSize = Math.Max(1, batchSize);
        _batchCount = single is not null ? 1 : (int)((length + (long)_batchSize - 1) / _batchSize);
        _nextBatch = 0;
        _finishedBatches = 0;
        _pendingDependencies = 1;
        _helpers = Math.Clamp(helpers, 0, _batchCount);
        _helping = 0;
        _fault = null;
        // Workers run the job in the scheduler's context, as a task would (the log's capture follows it).
        _context = ExecutionContext.Capture();
        _dependencies.Clear();
        _dependents.Clear();
        Volatile.Write(ref _state, ((long)version << 32) | 1);
        return version;
    }

    /// <summary>Makes this job wait for <paramref name="dependency"/> (before <see cref="Release"/>).</summary>
    public void DependOn(JobHandle dependency)
    {
        if (dependency.Record is not { } record || !record.AddDependent(this, dependency.Version))
        {
            return;
        }

        _dependencies.Add(dependency);
    }

    /// <summary>Lets the job start once its dependencies are done (the scheduler's hold on the start).</summary>
    public void Release() => DependencyDone();

    /// <summary>Claims and runs batches until none are left; the thread that finishes the last one completes the job.</summary>
    public void RunBatches()
    {
        while (true)
        {
            var b = Interlocked.Increment(ref _nextBatch) - 1;
            if (b >= _batchCount)
            {
                return;
            }

            RunBatch(b);
            if (Interlocked.Increment(ref _finishedBatches) == _batchCount)
            {
                Finish();
            }
        }
    }

    public void Complete(int version)
    {
        if (!TryAcquire(version))
        {
            return;
        }

        try
        {
            for (var i = 0; i < _dependencies.Count; i++)
            {
                _dependencies[i].Complete();
            }

            // A dependency lets go of its dependents just after it reads as done: wait out that moment, then help.
            var waiting = default(SpinWait);
            while (Volatile.Read(ref _pendingDependencies) > 0)
            {
                waiting.SpinOnce(sleep1Threshold: -1);
            }

            RunBatches();

            if (!IsDone(version))
            {
                var spinner = default(SpinWait);
                for (var i = 0; i < SpinsBeforeBlocking && !IsDone(version); i++)
                {
                    spinner.SpinOnce(sleep1Threshold: -1);
                }

                // Monitor waits need no event object of their own, so a first wait allocates nothing either.
                lock (_doneGate)
                {
                    while (!IsDone(version))
                    {
                        Monitor.Wait(_doneGate);
                    }
                }
            }
        }
        finally
        {
            ReleaseReference();
        }
    }

    public void ReleaseReference()
    {
        if ((int)Interlocked.Decrement(ref _state) == 0)
        {
            _single = null;
            _each = null;
            _batch = null;
            _fault = null;
            _context = null;
            Jobs.Return(this);
        }
    }

    private bool TryAcquire(int version)
    {
        while (true)
        {
            var state = Volatile.Read(ref _state);
            if ((int)(state >> 32) != version || IsDone(version) || (int)state == 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _state, state + 1, state) == state)
            {
                return true;
            }
        }
    }

    private bool AddDependent(JobRecord dependent, int version)
    {
        lock (_dependents)
        {
            if (IsDone(version) || Version != version)
            {
                return false;
            }

            Interlocked.Increment(ref dependent._pendingDependencies);
            _dependents.Add(dependent);
            return true;
        }
    }

    private void DependencyDone()
    {
        if (Interlocked.Decrement(ref _pendingDependencies) != 0)
        {
            return;
        }

        if (_batchCount == 0)
        {
            Finish();
            return;
        }

        if (_helpers > 0)
        {
            Jobs.Enqueue(this, _helpers);
        }
    }

    private void RunBatch(int b)
    {
        try
        {
            if (_single is not null)
            {
                _single();
                return;
            }

            var start = (int)((long)b * _batchSize);
            var count = Math.Min(_batchSize, _length - start);
            if (_batch is not null)
            {
                _batch(start, count);
                return;
            }

            var each = _each!;
            var end = start + count;
            for (var i = start; i < end; i++)
            {
                each(i);
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _fault, e, null);
        }
    }

    private void Finish()
    {
        if (_fault is { } fault)
        {
            Log.Exception(fault, Jobs.Describe((Delegate?)_single ?? (Delegate?)_each ?? _batch!));
        }

        var version = Version;
        lock (_dependents)
        {
            _doneVersion = version;
        }

        // Dependents are let go only once this job reads as done, and nobody adds to the list from then on.
        for (var i = 0; i < _dependents.Count; i++)
        {
            _dependents[i].DependencyDone();
        }

        lock (_doneGate)
        {
            Monitor.PulseAll(_doneGate);
        }

        ReleaseReference();
    }
}
