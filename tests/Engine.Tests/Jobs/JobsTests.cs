/*
 * Checks the static job scheduler: index coverage, dependencies, error logging, the worker limit,
 * inline execution and allocation. Schedule calls return a JobHandle that can be completed,
 * combined or passed as a dependency, while RunParallelFor has finished when it returns. Tests
 * that need a certain interleaving hold jobs on ManualResetEventSlim gates instead of relying on
 * timing. MaxWorkerCount is shared by the whole process, so tests that change it restore it in a
 * finally block.
 */
namespace Zoo.Engine.Tests.Jobs;

using Jobs = Zoo.Engine.Jobs;

public sealed class JobsTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(10, 0)] // batch sizes below one count as one
    [InlineData(5, 100)]
    [InlineData(10_000, 64)]
    public void Parallel_for_covers_every_index_once(int length, int batch)
    {
        // One counter per index: a skipped index stays at 0 and a repeated one reaches 2. The
        // increments are atomic because batches may run on different threads.
        var hits = new int[length];
        Jobs.ScheduleParallelFor(length, batch, i => Interlocked.Increment(ref hits[i])).Complete();
        Assert.All(hits, h => Assert.Equal(1, h));

        Array.Clear(hits);
        Jobs.RunParallelFor(length, batch, i => Interlocked.Increment(ref hits[i]));
        Assert.All(hits, h => Assert.Equal(1, h));

        Array.Clear(hits);
        var batches = 0;
        Jobs.ScheduleBatch(length, batch, (start, count) =>
        {
            Interlocked.Increment(ref batches);
            // Checked before the increments, so a batch of the wrong size leaves its hits at zero
            // and the check after Complete fails even if the exception goes no further.
            Assert.InRange(count, 1, Math.Max(1, batch));
            for (var i = start; i < start + count; i++)
            {
                Interlocked.Increment(ref hits[i]);
            }
        }).Complete();
        Assert.All(hits, h => Assert.Equal(1, h));
        // Ceiling division gives the expected number of batches: length 7 with batch 3 is (7 + 2)
        // / 3 = 3, length 10 with batch 0 is 10 / 1 = 10, and length 0 with batch 4 is 3 / 4 = 0.
        Assert.Equal((length + Math.Max(1, batch) - 1) / Math.Max(1, batch), batches);
    }

    [Fact]
    public void Zero_length_completes_at_once()
    {
        Assert.True(Jobs.ScheduleParallelFor(0, 8, _ => throw new InvalidOperationException()).IsCompleted);
        Assert.True(Jobs.ScheduleBatch(0, 8, (_, _) => throw new InvalidOperationException()).IsCompleted);
        // A default handle stands for no work: it counts as completed, and completing it returns
        // at once.
        Assert.True(default(JobHandle).IsCompleted);
        default(JobHandle).Complete();
    }

    [Fact]
    public void Dependencies_run_in_order()
    {
        var order = new List<string>();
        var gate = new ManualResetEventSlim();
        var first = Jobs.Schedule(() =>
        {
            // Holding the first job here keeps the whole chain pending, so the IsCompleted check
            // before gate.Set cannot race with the workers.
            gate.Wait();
            lock (order) order.Add("first");
        });
        var second = Jobs.Schedule(() => { lock (order) order.Add("second"); }, first);
        var values = new int[100];
        // The unlocked read of order.Count relies on the dependency: both adds must be over before
        // any index runs, so each slot gets 2. A lower number means the job started early.
        var third = Jobs.ScheduleParallelFor(values.Length, 10, i => values[i] = order.Count, second);

        Assert.False(third.IsCompleted);
        gate.Set();
        third.Complete();

        Assert.Equal(new[] { "first", "second" }, order);
        Assert.All(values, v => Assert.Equal(2, v));
    }

    [Fact]
    public void Combined_handle_waits_for_all()
    {
        var gateA = new ManualResetEventSlim();
        var gateB = new ManualResetEventSlim();
        var done = 0;
        var a = Jobs.Schedule(() => { gateA.Wait(); Interlocked.Increment(ref done); });
        var b = Jobs.Schedule(() => { gateB.Wait(); Interlocked.Increment(ref done); });
        var c = Jobs.Schedule(() => Interlocked.Increment(ref done));
        var seen = -1;
        // The default handle in the list adds nothing to wait for. Seeing 3 proves that a, b and c
        // had all finished before this job ran.
        var after = Jobs.Schedule(() => seen = Volatile.Read(ref done), JobHandle.Combine(a, b, c, default));
        var pair = JobHandle.Combine(a, b);

        gateA.Set();
        // Job b is still held by gateB, so the pair is pending whether or not a has finished by
        // now.
        Assert.False(pair.IsCompleted);
        gateB.Set();
        after.Complete();
        pair.Complete();

        Assert.Equal(3, seen);
        Assert.True(JobHandle.Combine().IsCompleted);
        Assert.True(JobHandle.Combine(a, default).IsCompleted);
    }

    [Fact]
    public void Throwing_job_is_logged_once_and_complete_returns()
    {
        using var log = Log.Capture();
        var failing = Jobs.Schedule(() => throw new InvalidOperationException("job blew up"));
        var ranAfter = false;
        // A failed dependency still counts as finished, so this job runs all the same.
        var dependent = Jobs.Schedule(() => ranAfter = true, failing);

        failing.Complete();
        // Completing again neither throws nor logs again; the single error is checked below.
        failing.Complete();
        dependent.Complete();

        Assert.True(failing.IsCompleted);
        Assert.True(ranAfter);
        Assert.Contains("job blew up", Assert.Single(log.Errors));
    }

    [Fact]
    public void Throwing_parallel_job_is_logged_once()
    {
        using var log = Log.Capture();
        var handle = Jobs.ScheduleParallelFor(1000, 1, i =>
        {
            // 100 of the 1000 indices throw, each in its own batch, yet the job may log only one
            // error. Which index gets reported is not fixed, so the check below looks only for the
            // words before the number.
            if (i % 10 == 0)
            {
                throw new ArgumentException($"bad index {i}");
            }
        });
        handle.Complete();
        handle.Complete();
        // RunParallelFor logs a failure too instead of throwing it to the caller, which makes the
        // second of the two errors.
        Jobs.RunParallelFor(10, 1, i => throw new InvalidOperationException("run blew up"));

        var errors = log.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("bad index", errors[0]);
        Assert.Contains("run blew up", errors[1]);
    }

    [Fact]
    public void Max_worker_count_limits_concurrency()
    {
        Assert.True(Jobs.MaxWorkerCount >= 1);
        var before = Jobs.MaxWorkerCount;
        try
        {
            // Values below one are raised to one.
            Jobs.MaxWorkerCount = 0;
            Assert.Equal(1, Jobs.MaxWorkerCount);

            var running = 0;
            var peak = 0;
            // With the limit at one, RunParallelFor must never have two bodies running at once,
            // the caller's own included. The spin stretches each body so that an overlap would
            // show in peak.
            Jobs.RunParallelFor(64, 1, _ =>
            {
                var now = Interlocked.Increment(ref running);
                InterlockedMax(ref peak, now);
                Thread.SpinWait(2000);
                Interlocked.Decrement(ref running);
            });
            Assert.Equal(1, peak);
        }
        finally
        {
            Jobs.MaxWorkerCount = before;
        }
    }

    [Fact]
    public void Completing_a_job_runs_the_batches_no_worker_has_taken_on_the_caller()
    {
        var before = Jobs.MaxWorkerCount;
        var caller = Environment.CurrentManagedThreadId;
        var workerHolds = new ManualResetEventSlim();
        var gate = new ManualResetEventSlim();
        var byCaller = 0;
        try
        {
            // One worker may help: it takes a batch and holds it until every other batch is done.
            Jobs.MaxWorkerCount = 1;
            var handle = Jobs.ScheduleParallelFor(64, 1, _ =>
            {
                if (Environment.CurrentManagedThreadId == caller)
                {
                    // 63 is the 64 single-index batches less the one the worker holds. The
                    // caller's last batch opens the gate, which lets the worker finish and
                    // Complete return.
                    if (Interlocked.Increment(ref byCaller) == 63)
                    {
                        gate.Set();
                    }

                    return;
                }

                workerHolds.Set();
                gate.Wait(TimeSpan.FromSeconds(10));
            });
            // This wait must come before Complete; otherwise the caller could take all 64 batches
            // before a worker got one.
            Assert.True(workerHolds.Wait(TimeSpan.FromSeconds(10)));

            handle.Complete();

            Assert.Equal(63, byCaller);
        }
        finally
        {
            // Frees a worker that is still held when an assertion fails before the caller has
            // opened the gate.
            gate.Set();
            Jobs.MaxWorkerCount = before;
        }
    }

    [Fact]
    public void Small_parallel_jobs_run_at_once_on_the_calling_thread()
    {
        var caller = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        // InlineLength itself still counts as small, so the handle is completed before any
        // Complete call. The plain HashSet has no lock because every add is expected on the
        // calling thread.
        var handle = Jobs.ScheduleParallelFor(Jobs.InlineLength, 1, _ => threads.Add(Environment.CurrentManagedThreadId));
        Assert.True(handle.IsCompleted);
        Jobs.ScheduleBatch(40, 64, (_, _) => threads.Add(Environment.CurrentManagedThreadId)).Complete();
        Jobs.RunParallelFor(8, 2, _ => threads.Add(Environment.CurrentManagedThreadId));
        Assert.Equal(new[] { caller }, threads);
    }

    [Fact]
    public void Scheduling_and_completing_jobs_allocates_nothing_once_warm()
    {
        var sum = new int[1000];
        // The delegates are made once, outside Round, so that their own allocation is not counted
        // against the scheduler.
        Action single = () => sum[0]++;
        Action<int> each = i => sum[i]++;
        Action<int, int> batch = (start, count) => sum[start] += count;
        void Round()
        {
            var a = Jobs.Schedule(single);
            var b = Jobs.ScheduleParallelFor(sum.Length, 64, each, a);
            Jobs.ScheduleBatch(sum.Length, 100, batch, b).Complete();
            Jobs.RunParallelFor(sum.Length, 64, each);
            Jobs.ScheduleParallelFor(4, 1, each).Complete();
        }

        // Warm-up rounds, left out of the measurement because first use may allocate.
        for (var i = 0; i < 200; i++)
        {
            Round();
        }

        // The thread pool makes its own threads from the scheduling thread when it grows (other tests keep it busy),
        // a few hundred bytes each; garbage of the jobs' own, even one small object a job, would be 12 KB a window.
        var windows = new long[5];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Round();
            }

            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A window is 100 rounds of 5 jobs, so one 24-byte object per job would add 12,000 bytes
        // to every window. Taking the smallest window ignores thread pool growth that hits only
        // some of them.
        Assert.True(windows.Min() < 2048, string.Join(", ", windows));
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Stops once target is at least value or the swap succeeds. If target is 2, value is 3 and
        // another thread writes 4 first, the exchange returns 4 instead of 2, the loop reads again
        // and ends with 4 kept.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
