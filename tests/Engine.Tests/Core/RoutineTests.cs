/*
 * Checks routines: iterators that a component starts and the host resumes at set points in the
 * frame. A routine runs up to its first yield inside StartRoutine, then waits for whatever it
 * yielded: a frame, a wait, a nested iterator or another routine's handle. It ends when its body
 * ends or throws, when its handle is stopped, or when its owner is deactivated. Ended routines are
 * reused for new work, so several tests check that old handles and old waits cannot touch the new
 * user.
 */
using System.Collections;
using Zoo.Engine;

namespace Zoo.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// Empty on purpose: routines need a component to belong to, and this one adds no behaviour of
    /// its own.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// The caller owns the host and has to dispose it, which is why the tests put it in a using
    /// variable.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Make()
    {
        var host = new HeadlessHost();
        return (host, host.CreateObject("owner").AddComponent<Owner>());
    }

    [Fact]
    public void First_stretch_runs_at_once_and_null_waits_one_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var marks = new List<long>();
        owner.StartRoutine(Frames(host, marks));
        // The mark for frame 0 is there before any frame is stepped, because the first stretch
        // runs inside StartRoutine.
        Assert.Equal(new long[] { 0 }, marks);
        host.StepFrames(3);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, marks);
    }

    private static IEnumerator Frames(HeadlessHost host, List<long> marks)
    {
        while (true)
        {
            marks.Add(host.Time.FrameCount);
            yield return null;
        }
    }

    /// <summary>
    /// The expected frame for each wait. At 60 frames a second 0.5 s is 30 frames, and the two
    /// conditions both change when the frame count reaches 7.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "seconds", 30 },
        { "real-seconds", 30 },
        { "frames", 5 },
        { "until", 7 },
        { "while", 7 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_the_expected_frame(string kind, int expectedFrame)
    {
        var (host, owner) = Make();
        using var _ = host;
        // Stays at -1 if the routine never resumes, which no expected value matches.
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return kind switch
            {
                "seconds" => Wait.Seconds(0.5f),
                "real-seconds" => Wait.RealSeconds(0.5f),
                "frames" => Wait.Frames(5),
                "until" => Wait.Until(() => host.Time.FrameCount >= 7),
                _ => Wait.While(() => host.Time.FrameCount < 7),
            };
            resumedAt = host.Time.FrameCount;
        }

        if (kind == "real-seconds")
        {
            host.Time.TimeScale = 0; // real time must not care
        }

        owner.StartRoutine(Body());
        // Steps beyond the longest wait of 30 frames, so a late resume shows up as a wrong number
        // and not as -1.
        host.StepFrames(40);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_routine()
    {
        var (host, owner) = Make();
        using var _ = host;
        var journal = new List<string>();
        IEnumerator Inner(string name)
        {
            journal.Add(name + ".start");
            yield return null;
            journal.Add(name + ".end");
        }

        IEnumerator Outer()
        {
            // A yielded iterator runs as part of this routine, and its first stretch runs at once,
            // so nested.start is journalled before any frame.
            yield return Inner("nested");
            journal.Add("after-nested");
            var other = owner.StartRoutine(Inner("other"));
            // Here the inner routine runs on its own, and this one waits until its handle has
            // finished.
            yield return other;
            journal.Add("after-other");
        }

        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "nested.start" }, journal);
        host.StepFrames(3);
        Assert.Equal(new[] { "nested.start", "nested.end", "after-nested", "other.start", "other.end", "after-other" }, journal);
    }

    [Theory]
    [InlineData("next frame")]
    [InlineData("end of frame")]
    [InlineData("physics step")]
    [InlineData("another routine")]
    public void A_routine_stopped_while_it_waits_is_reused_only_for_new_work_and_its_old_handle_stays_stopped(string waitsFor)
    {
        var (host, owner) = Make();
        using var _ = host;
        var forever = owner.StartRoutine(Forever());
        var stale = 0;
        IEnumerator Waits()
        {
            yield return waitsFor switch
            {
                "end of frame" => Wait.EndOfFrame,
                "physics step" => Wait.PhysicsStep,
                "another routine" => forever,
                _ => null,
            };
            stale++;
        }

        var old = owner.StartRoutine(Waits());
        old.Stop();
        // Gives the stopped routine the chance to be resumed by mistake, and its place the chance
        // to be freed, before new routines are started.
        host.StepFrames(2);

        // The reused routines run their own bodies once a frame each, and stopping through the old handle touches none.
        var ticks = new int[4];
        var fresh = new RoutineHandle[4];
        for (var i = 0; i < fresh.Length; i++)
        {
            fresh[i] = owner.StartRoutine(Count(ticks, i));
        }

        // Stopped a second time, now that a new routine may occupy the same place. The old handle
        // must recognise that it no longer refers to it.
        old.Stop();
        // Ending the routine that was waited for must not wake the stopped waiter either, nor
        // anything that has taken its place.
        forever.Stop();
        host.StepFrames(3);

        Assert.Equal(0, stale);
        Assert.False(old.IsRunning);
        Assert.All(fresh, h => Assert.True(h.IsRunning));
        // One tick at the start and one in each of the three frames. More would mean that a reused
        // routine was also resumed through an old wait.
        Assert.All(ticks, t => Assert.Equal(4, t));
    }

    [Fact]
    public void Starting_and_ending_routines_allocates_nothing_once_warm()
    {
        var (host, owner) = Make();
        using var _ = host;
        var body = new TwoFrames();
        void Cycle()
        {
            body.Rewind();
            owner.StartRoutine(body);
            // The body waits twice, so it ends in the second frame, and the third is to spare. It
            // has to be finished before the next cycle rewinds and starts the same object again.
            host.StepFrames(3);
        }

        // The first cycles let the reusable storage grow, so that the measured ones find
        // everything in place.
        for (var i = 0; i < 5; i++)
        {
            Cycle();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.Host.Routines.RunningCount);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Count(int[] ticks, int index)
    {
        while (true)
        {
            ticks[index]++;
            yield return null;
        }
    }

    // A reusable body (a compiler-made iterator is a new object each call).
    private sealed class TwoFrames : IEnumerator
    {
        private int _step;

        public object? Current => null;

        public void Rewind() => _step = 0;

        /// <summary>
        /// True for the first two calls and false on the third, until Rewind sets the count back.
        /// </summary>
        public bool MoveNext() => _step++ < 2;

        public void Reset() => _step = 0;
    }

    [Fact]
    public void Stop_by_handle_on_deactivation_and_on_exception()
    {
        var (host, owner) = Make();
        using var _ = host;
        using var log = Log.Capture();
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Throw()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        var handle = owner.StartRoutine(Tick());
        host.StepFrame();
        handle.Stop();
        Assert.False(handle.IsRunning);
        host.StepFrames(2);
        // One tick at the start and one in the single frame. The two frames after the stop add
        // none.
        Assert.Equal(2, ticks);

        ticks = 0;
        var again = owner.StartRoutine(Tick());
        owner.SceneObject.SetActive(false);
        Assert.False(again.IsRunning);
        owner.SceneObject.SetActive(true);
        host.StepFrames(2);
        // Only the tick from the start counts: a routine ended by deactivation does not resume
        // when the object is activated again.
        Assert.Equal(1, ticks);

        var failing = owner.StartRoutine(Throw());
        host.StepFrames(2);
        Assert.False(failing.IsRunning);
        Assert.Single(log.Errors, e => e.Contains("routine boom"));

        owner.SceneObject.SetActive(false);
        // Starting on an inactive object does not throw. It gives back a handle that is not
        // running and logs a warning.
        Assert.False(owner.StartRoutine(Tick()).IsRunning);
        Assert.Single(log.Warnings, w => w.Contains("inactive"));
    }

    /// <summary>Walks somewhere in a few frames, like a character's locomotion; the handle ends at the arrival.</summary>
    private sealed class Mover : Component
    {
        public int Starts;

        /// <summary>
        /// When set, Walk ends without yielding, so MoveTo returns a handle that has already
        /// finished.
        /// </summary>
        public bool ArriveAtOnce;

        public RoutineHandle MoveTo()
        {
            Starts++;
            return StartRoutine(Walk());
        }

        private IEnumerator Walk()
        {
            if (!ArriveAtOnce)
            {
                yield return Wait.Frames(3);
            }
        }
    }

    /// <summary>
    /// Has no wait of its own and relies on the move taking time. If the move's handle has already
    /// ended, the loop goes straight on to the next move within the same frame.
    /// </summary>
    private static IEnumerator Patrol(Mover mover)
    {
        while (true)
        {
            yield return mover.MoveTo();
        }
    }

    public static TheoryData<string> PatrolStops => new() { "switched off", "destroyed", "parent switched off", "own routines stopped" };

    [Theory]
    [MemberData(nameof(PatrolStops))]
    public void A_routine_looping_on_its_objects_move_ends_when_the_object_stops_instead_of_spinning(string stop)
    {
        using var host = new HeadlessHost();
        var body = host.CreateObject("character");
        var mover = body.AddComponent<Mover>();
        // Decides who runs the patrol: a child object that is only switched off through its
        // parent, the mover itself, so that StopAllRoutines ends both patrol and walk, or a second
        // component on the same object.
        Component looper = stop switch
        {
            "parent switched off" => host.CreateObject("brain", body.Transform).AddComponent<Owner>(),
            "own routines stopped" => mover,
            _ => body.AddComponent<Owner>(),
        };
        var patrol = looper.StartRoutine(Patrol(mover));
        host.StepFrames(7);
        Assert.True(patrol.IsRunning);
        // Each walk takes three frames, so moves start at frames 0, 3 and 6, and the next would be
        // due at 9.
        Assert.Equal(3, mover.Starts);

        using var log = Log.Capture();
        switch (stop)
        {
            case "destroyed": body.Destroy(); break;
            case "own routines stopped": mover.StopAllRoutines(); break;
            default: body.SetActive(false); break;
        }

        host.StepFrame();
        Assert.False(patrol.IsRunning);
        Assert.Equal(0, host.Host.Routines.RunningCount);
        // Ending the walk may wake the patrol once more and let it try a fourth move, but not more
        // than that.
        Assert.InRange(mover.Starts, 3, 4);
        Assert.Empty(log.Errors);
        Assert.True(log.Warnings.Count() <= 1, string.Join(" | ", log.Warnings));
    }

    [Fact]
    public void A_routine_that_never_waits_is_stopped_with_one_error_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var mover = host.CreateObject("character").AddComponent<Mover>();
        mover.ArriveAtOnce = true;
        // Captured before the start, because the patrol can already run on without waiting inside
        // StartRoutine.
        using var log = Log.Capture();
        var patrol = host.CreateObject("brain").AddComponent<Owner>().StartRoutine(Patrol(mover));

        host.StepFrame();
        Assert.False(patrol.IsRunning);
        Assert.Contains("without waiting", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal(0, host.Host.Routines.RunningCount);
    }
}
