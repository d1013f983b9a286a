/*
 * Tests a dispatcher that runs registered callbacks in four phases: Regular, Fixed, Late and
 * BeforeRender. Callers create a handle, register a method under it for a phase, and the handle
 * remembers its slot in that phase's table, or -1. High-priority calls run in each pass, while
 * low-priority ones share a time budget and are tracked with a cycle flag, so that a long list is
 * served over several passes. The tests step a headless host or run passes directly, and replace
 * the budget clock where timing has to be exact.
 */
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class DispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Time in seconds as the budget sees it. It moves only when a callback adds to it, so the cost
    /// of a call is exact and doesn't depend on the machine.
    /// </summary>
    private double _fakeClock;

    private PersistentUpdateService CreateService(int capacity = 16, bool fakeClock = false)
    {
        _host.LoadScene("test", _ => { });
        var obj = _host.CreateObject("dispatcher");
        // Capacities and the clock are set while the object is inactive, so they are in place when
        // the service starts on activation.
        obj.SetActive(false);
        var service = obj.AddComponent<PersistentUpdateService>();
        service.maxRegularUpdateCount = capacity;
        service.maxFixedUpdateCount = capacity;
        service.maxLateUpdateCount = capacity;
        service.maxBeforeRenderUpdateCount = capacity;
        if (fakeClock)
        {
            service.BudgetClock = () => _fakeClock;
        }

        obj.SetActive(true);
        return service;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(PersistentUpdateType.Regular)]
    [InlineData(PersistentUpdateType.Fixed)]
    [InlineData(PersistentUpdateType.Late)]
    [InlineData(PersistentUpdateType.BeforeRender)]
    public void Empty_table_rejects_every_registration_with_its_message(PersistentUpdateType type)
    {
        var service = CreateService(capacity: 0);
        using var log = Log.Capture();
        var handle = service.CreateUpdateHandle(this);

        service.RegisterUpdate(type, _ => { }, handle, true);

        // Single proves that exactly one error was logged. The handle keeps -1, so a rejected
        // registration leaves no trace in the table or the handle.
        Assert.Equal($"[PersistentUpdateService] Updates of type {type} exceed maximum count", Assert.Single(log.Errors));
        Assert.Equal(0, service.GetCount(type));
        Assert.Equal(-1, handle.UpdateIndex);
    }

    [Fact]
    public void Full_table_logs_and_keeps_its_calls_even_for_a_registered_handle()
    {
        var service = CreateService(capacity: 3);
        var handles = Enumerable.Range(0, 4).Select(_ => service.CreateUpdateHandle(null)).ToArray();
        var ran = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its closures; without this copy the callbacks
            // would all add the final value, 3.
            var id = i;
            service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add(id), handles[i], true);
        }

        using var log = Log.Capture();
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add(3), handles[3], true);
        // Handle 1 is already registered, but the full table is reported all the same, which makes
        // two errors. Its first method stays in place, so the frame runs 0, 1, 2 and never adds 9.
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add(9), handles[1], true);

        Assert.Equal(2, log.Count("Updates of type Regular exceed maximum count"));
        Assert.Equal(-1, handles[3].UpdateIndex);
        _host.StepFrame();
        Assert.Equal(new[] { 0, 1, 2 }, ran);
    }

    [Fact]
    public void Second_registration_of_a_handle_keeps_the_first_method()
    {
        var service = CreateService();
        var handle = service.CreateUpdateHandle(null);
        var ran = new List<string>();
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("first"), handle, true);
        // With room left in the table, a repeated registration is ignored and doesn't replace the
        // method. To change a callback, remove the handle first.
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("second"), handle, true);

        _host.StepFrame();

        Assert.Equal(new[] { "first" }, ran);
    }

    [Fact]
    public void Removal_swaps_the_last_call_into_the_freed_slot()
    {
        var service = CreateService();
        var a = service.CreateUpdateHandle(null);
        var b = service.CreateUpdateHandle(null);
        var c = service.CreateUpdateHandle(null);
        foreach (var h in new[] { a, b, c })
        {
            service.RegisterUpdate(PersistentUpdateType.Late, _ => { }, h, true);
        }

        service.RemoveUpdate(PersistentUpdateType.Late, a);

        Assert.Equal(-1, a.LateUpdateIndex);
        // Before the removal a, b and c hold slots 0, 1 and 2. The last call, c, moves into slot 0
        // and its handle is updated with it, b keeps slot 1, and slot 2 is cleared.
        Assert.Equal(0, c.LateUpdateIndex);
        Assert.Equal(1, b.LateUpdateIndex);
        Assert.Equal(2, service.GetCount(PersistentUpdateType.Late));
        Assert.Same(c, service.GetCall(PersistentUpdateType.Late, 0)!.UpdateHandle);
        Assert.Null(service.GetCall(PersistentUpdateType.Late, 2));

        // Removing a handle without a call, or with an invalid phase, changes nothing.
        service.RemoveUpdate(PersistentUpdateType.Late, a);
        service.RemoveUpdate(PersistentUpdateType.Fixed, b);
        // The cast makes a phase outside the four defined ones. Removing and registering with it
        // must both do nothing, and must not throw.
        service.RemoveUpdate((PersistentUpdateType)7, b);
        service.RegisterUpdate((PersistentUpdateType)7, _ => { }, a, true);
        Assert.Equal(2, service.GetCount(PersistentUpdateType.Late));
        Assert.Equal(-1, a.UpdateIndex);
    }

    [Fact]
    public void Call_removing_itself_lets_the_moved_last_call_wait_for_the_next_pass()
    {
        var service = CreateService();
        var ran = new List<string>();
        var a = service.CreateUpdateHandle(null);
        var b = service.CreateUpdateHandle(null);
        var c = service.CreateUpdateHandle(null);
        service.RegisterUpdate(PersistentUpdateType.Regular, _ =>
        {
            ran.Add("a");
            service.RemoveUpdate(PersistentUpdateType.Regular, a);
        }, a, true);
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("b"), b, true);
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("c"), c, true);

        _host.StepFrame();
        // When a removes itself from slot 0, c moves there from slot 2, but the pass goes on to
        // slot 1. It runs b and then reaches the shortened end, so c is left until the next pass,
        // where it comes before b.
        Assert.Equal(new[] { "a", "b" }, ran);

        ran.Clear();
        _host.StepFrame();
        Assert.Equal(new[] { "c", "b" }, ran);
    }

    [Fact]
    public void Calls_registered_during_a_pass_are_visited_in_that_pass()
    {
        var service = CreateService();
        var ran = new List<string>();
        var spawner = service.CreateUpdateHandle(null);
        var high = service.CreateUpdateHandle(null);
        var low = service.CreateUpdateHandle(null);
        var spawned = false;
        service.RegisterUpdate(PersistentUpdateType.Regular, _ =>
        {
            // Registers its two calls on the first run only; later passes leave the table as it
            // is.
            if (spawned)
            {
                return;
            }

            spawned = true;
            service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("high"), high, true);
            service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("low"), low, false);
        }, spawner, true);

        // The cycle flag is false in the first pass, so the new low-priority call (flag true) runs at once.
        _host.StepFrame();
        // Both new calls are appended behind the spawner and run in the same pass, so the pass has
        // to follow the growing count and not one taken at its start.
        Assert.Equal(new[] { "high", "low" }, ran);
        Assert.True(service.GetCycleFlag(PersistentUpdateType.Regular));

        // Registered while the flag is true: counted as served without running in that pass.
        ran.Clear();
        var late = service.CreateUpdateHandle(null);
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran.Add("late"), late, false);
        _host.StepFrame();
        // A low-priority call is due while its own flag differs from the cycle flag, and takes
        // over the cycle flag once served. A new call starts with true, so with the cycle at true
        // late counts as served. The completed pass flips the cycle to false, and late runs in the
        // next one.
        Assert.Equal(new[] { "high", "low" }, ran);
        ran.Clear();
        _host.StepFrame();
        Assert.Equal(new[] { "high", "low", "late" }, ran);
    }

    [Fact]
    public void Ten_low_priority_calls_of_five_milliseconds_run_four_four_two_and_complete_the_cycle()
    {
        var service = CreateService(fakeClock: true);
        var ran = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var id = i;
            service.RegisterUpdate(PersistentUpdateType.Regular, _ =>
            {
                ran.Add(id);
                // Each call costs 5 ms of budget. A pass still starts a call with 15 ms spent and
                // starts none with 20 ms spent, so it serves four.
                _fakeClock += 0.005;
            }, service.CreateUpdateHandle(null), false);
        }

        // A fresh call's flag is true: the first pass (flag false) serves them.
        var perPass = new List<int[]>();
        var flags = new List<bool>();
        for (var pass = 0; pass < 4; pass++)
        {
            ran.Clear();
            _host.StepFrame();
            perPass.Add(ran.ToArray());
            flags.Add(service.GetCycleFlag(PersistentUpdateType.Regular));
        }

        // Later passes skip calls whose flag already matches the cycle, so work resumes at 4 and
        // then at 8. The third pass has only two calls left and reaches the end of the table,
        // which flips the flag to true, and the fourth starts again with call 0.
        Assert.Equal(new[] { 0, 1, 2, 3 }, perPass[0]);
        Assert.Equal(new[] { 4, 5, 6, 7 }, perPass[1]);
        Assert.Equal(new[] { 8, 9 }, perPass[2]);
        Assert.Equal(new[] { false, false, true }, flags.Take(3));
        Assert.Equal(new[] { 0, 1, 2, 3 }, perPass[3]);
    }

    [Fact]
    public void Low_priority_calls_receive_the_time_since_they_last_ran()
    {
        var service = CreateService(fakeClock: true);
        var args = new List<float>();
        var hog = service.CreateUpdateHandle(null);
        var slow = service.CreateUpdateHandle(null);
        // One run costs 20 ms and uses up the pass. In frame 1 the hog runs and slow has to wait;
        // in frame 2 the hog is already served, so slow runs and completes the cycle. Frames 3 and
        // 4 repeat this.
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => _fakeClock += 0.02, hog, false);
        service.RegisterUpdate(PersistentUpdateType.Regular, args.Add, slow, false);

        // The hog exhausts the budget every other pass, so the second call runs every second frame.
        _host.StepFrames(4);

        Assert.Equal(2, args.Count);
        // The argument covers the frame in which the call was passed over as well, so slow work
        // that scales by it loses no time.
        Assert.Equal(_host.Time.FixedDeltaTime * 2, args[0], 4);
        Assert.Equal(_host.Time.FixedDeltaTime * 2, args[1], 4);
    }

    /// <summary>
    /// The second value is true for phases whose calls receive the fixed step, and false for those
    /// that receive the scaled frame delta. Late belongs to the fixed-step group.
    /// </summary>
    public static TheoryData<PersistentUpdateType, bool> HighPriorityArguments => new()
    {
        { PersistentUpdateType.Regular, false },
        { PersistentUpdateType.BeforeRender, false },
        { PersistentUpdateType.Late, true },
        { PersistentUpdateType.Fixed, true },
    };

    [Theory]
    [MemberData(nameof(HighPriorityArguments))]
    public void High_priority_calls_receive_the_frame_delta_or_the_fixed_step(PersistentUpdateType type, bool fixedStep)
    {
        var service = CreateService();
        // At normal speed both candidates would be the same number here; half speed separates
        // them, since the frame delta is halved and the fixed step isn't.
        _host.Time.TimeScale = 0.5f;
        var args = new List<float>();
        service.RegisterUpdate(type, args.Add, service.CreateUpdateHandle(null), true);

        _host.StepFrames(2);

        // Needed because Assert.All passes on an empty list. At half speed, two frames add up to
        // one full fixed step, which gives the Fixed phase time to run.
        Assert.NotEmpty(args);
        var expected = fixedStep ? _host.Time.FixedDeltaTime : _host.Time.FixedDeltaTime * 0.5f;
        Assert.All(args, a => Assert.Equal(expected, a, 6));
    }

    [Fact]
    public void Culled_handles_follow_their_visibility_source()
    {
        // The fake clock never advances in this test, so the budget can't run out and culling
        // alone decides what runs.
        var service = CreateService(fakeClock: true);
        var visibility = new Visibility();
        var ran = new List<(string, float)>();
        var culledHigh = service.CreateUpdateHandle(null);
        culledHigh.MakeCullable(visibility, UpdateCullingMode.Default);
        var promoted = service.CreateUpdateHandle(null);
        // In this mode visibility changes the priority and not whether the call runs: registered
        // as low, it is treated as high while visible.
        promoted.MakeCullable(visibility, UpdateCullingMode.OverridePriority);
        service.RegisterUpdate(PersistentUpdateType.Regular, a => ran.Add(("culled", a)), culledHigh, true);
        service.RegisterUpdate(PersistentUpdateType.Regular, a => ran.Add(("promoted", a)), promoted, false);

        // Invisible: the Default handle is skipped yet served; the promoted one runs as a plain low-priority call.
        _host.StepFrames(2);
        Assert.Equal(new[] { "promoted", "promoted" }, ran.Select(r => r.Item1));
        Assert.False(culledHigh.IsHighPriorityOnCull());
        Assert.True(culledHigh.IsCulledCompletly());

        // Visible: both run on every pass, the promoted one with the high-priority argument.
        ran.Clear();
        visibility.IsVisible = true;
        _host.StepFrames(3);
        // Three visible frames give three runs of each. The argument check matters for the
        // promoted call, which now gets the frame delta as a high-priority call does.
        Assert.Equal(3, ran.Count(r => r.Item1 == "culled"));
        Assert.Equal(3, ran.Count(r => r.Item1 == "promoted"));
        Assert.All(ran, r => Assert.Equal(_host.Time.DeltaTime, r.Item2, 6));
        Assert.True(promoted.IsHighPriorityOnCull());
    }

    [Fact]
    public void Dispose_empties_tables_and_drops_end_of_frame_subscribers()
    {
        var service = CreateService();
        var endOfFrames = 0;
        var ticks = 0;
        service.OnEndOfFrame += () => endOfFrames++;
        service.RegisterUpdate(PersistentUpdateType.BeforeRender, _ => ticks++, service.CreateUpdateHandle(null), true);
        _host.StepFrame();
        // Shows that the subscriber and the call both worked before disposal; otherwise unchanged
        // counters afterwards would prove nothing.
        Assert.Equal((1, 1), (endOfFrames, ticks));

        service.Dispose();
        // The host keeps stepping after disposal, so a leftover callback or subscriber would raise
        // a counter here.
        _host.StepFrame();

        Assert.Equal((1, 1), (endOfFrames, ticks));
        Assert.Equal(0, service.GetCount(PersistentUpdateType.BeforeRender));
    }

    [Fact]
    public void Failing_call_is_logged_and_the_pass_goes_on()
    {
        var service = CreateService();
        var ran = 0;
        // The throwing call is registered first, so the second can run only if the pass survives
        // the exception. The exception's message has to reach the error log.
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => throw new InvalidOperationException("boom"), service.CreateUpdateHandle(this), true);
        service.RegisterUpdate(PersistentUpdateType.Regular, _ => ran++, service.CreateUpdateHandle(null), true);
        using var log = Log.Capture();

        _host.StepFrame();

        Assert.Equal(1, ran);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Passes_allocate_nothing_in_steady_state()
    {
        var service = CreateService(capacity: 256);
        var sink = 0f;
        for (var i = 0; i < 200; i++)
        {
            // Spreads 200 calls evenly, 50 per phase, with every third one high priority, so both
            // ways of serving calls are measured.
            service.RegisterUpdate((PersistentUpdateType)(i % 4), a => sink += a, service.CreateUpdateHandle(null), i % 3 == 0);
        }

        _host.StepFrames(10);
        void RunAll()
        {
            service.RunPass(PersistentUpdateType.Regular);
            service.RunPass(PersistentUpdateType.Fixed);
            service.RunPass(PersistentUpdateType.Late);
            service.RunPass(PersistentUpdateType.BeforeRender);
        }

        // Warms up the passes so that one-time costs, such as just-in-time compilation, are paid
        // before the measurement starts.
        for (var i = 0; i < 3000; i++)
        {
            RunAll();
        }

        // The counter covers the current thread only, so allocations on other threads don't
        // disturb it. The passes must run on this thread for the check to mean anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            service.RunPass(PersistentUpdateType.Regular);
            service.RunPass(PersistentUpdateType.Fixed);
            service.RunPass(PersistentUpdateType.Late);
            service.RunPass(PersistentUpdateType.BeforeRender);
        }

        // Exact equality leaves no tolerance: one allocated object in any of the 200 measured
        // passes fails the test. The sum below shows that callbacks really ran.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sink > 0);
    }

    /// <summary>
    /// A visibility source that the test switches by hand. It starts hidden, so handles tied to it
    /// are culled until the test says otherwise.
    /// </summary>
    private sealed class Visibility : ICullableUpdate
    {
        public bool IsVisible { get; set; }
    }
}
