/*
 * Checks single tweens and the TweenRunner that advances them: timing, delay, loops, pause, kill
 * and complete, links to objects, and allocation per frame. Each test steps its own HeadlessHost
 * by hand, so the number of frames is the clock: 60 frames are one second at normal time scale.
 * Lambdas over local variables show what a tween reads and writes, while counters and lists filled
 * by callbacks show what fired and in which order. Two small components serve the routine and the
 * owner-link tests.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine.Tweening;

namespace Zoo.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means that the routine has not resumed yet; the frames compared with it are positive.
        /// </summary>
        public long ResumedFrame = -1;

        public IEnumerator WaitFor(Tween tween)
        {
            // The tween itself is the thing waited for, and the next line runs on the first step
            // after the wait ends, so the stored frame shows when that was.
            yield return tween;
            ResumedFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Exists only to be a link target that can be destroyed while its object lives on.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    [Fact]
    public void Position_tween_reaches_its_end_exactly_at_its_duration_and_completes_once()
    {
        using var host = new HeadlessHost();
        var obj = host.CreateObject("mover");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var end = new Vector3(4, -2, 10);
        int starts = 0, updates = 0, completes = 0, kills = 0;
        var tween = obj.Transform.TweenPosition(end, 1f).SetEase(Ease.InOutSine)
            .OnStart(() => starts++).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);

        Assert.Equal(1f, tween.Duration);
        Assert.Same(obj, tween.Target);
        // 59 frames are one short of a second, so the tween must still be running and not yet at
        // its end.
        host.StepFrames(59);
        Assert.True(tween.IsActive);
        Assert.NotEqual(end, obj.Transform.Position);
        Assert.Equal(0, completes);

        host.StepFrame();
        // Compared without tolerance: the last frame has to land on the end value itself, not on a
        // rounded interpolation near it.
        Assert.Equal(end, obj.Transform.Position);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        host.StepFrames(10);
        // Updates count 60, one per frame with the last included. The ten extra frames would
        // reveal a callback that fires again.
        Assert.Equal((1, 60, 1, 1), (starts, updates, completes, kills));
        Assert.Equal(new Vector3(1, 2, 3), tween.StartValue);
        Assert.Equal(0, TweenRunner.For(host.Host).ActiveCount);
        // TweenRunner.For gives the same runner that the host holds as a service, so both ways
        // reach one list of tweens.
        Assert.Same(TweenRunner.For(host.Host), host.Host.GetService<TweenRunner>());
    }

    [Fact]
    public void Delay_holds_the_start_and_start_values_are_read_when_it_ends()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var started = false;
        var tween = Tweens.To(host.Host, () => value, v => value = v, 10f, 0.5f)
            .SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        host.StepFrames(15);
        // Changed while the delay is still running, so the tween must start from 4 and not from
        // the 0 it was created with.
        value = 4f;
        host.StepFrames(14);
        Assert.False(started);
        Assert.Equal(4f, value);
        // Elapsed does not include the delay, so it is still 0 after 29 of the 30 delay frames.
        Assert.Equal(0f, tween.Elapsed);

        host.StepFrames(16);
        Assert.True(started);
        Assert.Equal(4f, tween.StartValue);
        // Frame 45 is 0.25 s after the delay, halfway through the 0.5 s tween: 4 + (10 - 4) / 2 =
        // 7.
        Assert.InRange(value, 6.9f, 7.1f);
        host.StepFrames(15);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Incremental, 30f)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float expected)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var steps = 0;
        var tween = Tweens.To(host.Host, () => value, v => value = v, 10f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        Assert.Equal(loops * 0.5f, tween.TotalDuration);

        host.StepFrames(45); // 1.5 loops
        // Halfway through loop two, Yoyo is on its way back from 10 to 0 and Restart runs 0 to 10
        // again, both at 5; Incremental goes on from 10 to 20 and is at 15.
        var second = type switch { LoopType.Yoyo => 5f, LoopType.Restart => 5f, _ => 15f };
        Assert.Equal(second, value, 3);
        Assert.Equal(1, steps);

        // A loop is 30 frames, so this runs the rest: 15 frames for two loops, 45 for three.
        host.StepFrames((loops * 30) - 45);
        Assert.Equal(expected, value, 4);
        Assert.Equal(loops, steps);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(0f, -1)] // endless loops of nothing must not spin forever
    public void Empty_or_invalid_durations_finish_on_the_first_frame(float duration, int loops)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completes = 0;
        var tween = Tweens.To(host.Host, () => value, v => value = v, 3f, duration).SetLoops(loops).OnComplete(() => completes++);
        host.StepFrames(3);
        // Even without a usable duration the end value is written and OnComplete runs once; the
        // endless case ends like the others.
        Assert.Equal((3f, 1), (value, completes));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_and_calls_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        using var host = new HeadlessHost();
        host.Time.TimeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        var scaledCall = 0;
        var unscaledCall = 0;
        var s = Tweens.To(host.Host, () => scaled, v => scaled = v, 1f, 0.5f);
        var u = Tweens.To(host.Host, () => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaledTime();
        Tweens.DelayedCall(host.Host, 0.25f, () => scaledCall++);
        Tweens.DelayedCall(host.Host, 0.25f, () => unscaledCall++, unscaledTime: true);

        // 30 frames are 0.5 s of unscaled time, just enough for the unscaled tween and more than
        // its delayed call needs.
        host.StepFrames(30);
        Assert.Equal((0f, 1f), (scaled, unscaled));
        Assert.Equal((0, 1), (scaledCall, unscaledCall));
        Assert.True(s.IsActive);
        Assert.False(u.IsActive);

        host.Time.TimeScale = 2f; // the frame delta stays capped at one fixed step
        // Because of that cap these 30 frames count as 0.5 s, not 1 s, which is exactly what the
        // scaled tween needs.
        host.StepFrames(30);
        Assert.Equal(1f, scaled);
        Assert.Equal(1, scaledCall);
    }

    [Fact]
    public void Kill_and_complete()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var ta = Tweens.To(host.Host, () => a, v => a = v, 10f, 2f).OnComplete(() => log.Add("a.complete")).OnKill(() => log.Add("a.kill"));
        var tb = Tweens.To(host.Host, () => b, v => b = v, 10f, 2f).OnComplete(() => log.Add("b.complete")).OnKill(() => log.Add("b.kill"));
        var tc = Tweens.To(host.Host, () => c, v => c = v, 10f, 1f).SetDelay(5f).OnStart(() => log.Add("c.start")).OnComplete(() => log.Add("c.complete"));
        var td = Tweens.To(host.Host, () => d, v => d = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => log.Add("d.complete"));
        host.StepFrames(90); // d is half-way back in its second loop
        var aHalf = a;

        // A plain kill leaves the value where it is and fires OnKill without OnComplete.
        ta.Kill();
        // Killing with complete set first jumps to the end value, so "b.complete" is logged before
        // "b.kill".
        tb.Kill(complete: true);
        // The 5 s delay is still running here, so Complete has to start the tween first: it reads
        // 3 as the start value and logs "c.start" before "c.complete".
        c = 3f;
        tc.Complete();
        td.Complete();
        // Both tweens are already finished, so these two calls must change no value and add no log
        // entry.
        ta.Kill(true);
        tb.Complete();
        host.StepFrames(5);

        Assert.Equal(aHalf, a);
        Assert.Equal(10f, b);
        Assert.Equal(10f, c);
        Assert.Equal(3f, tc.StartValue);
        Assert.Equal(0f, d); // the end of the current (backward) loop
        Assert.Equal(new[] { "a.kill", "b.complete", "b.kill", "c.start", "c.complete", "d.complete" }, log);
        Assert.All(new Tween[] { ta, tb, tc, td }, t => Assert.False(t.IsActive));
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tweens.To(host.Host, () => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
        host.StepFrames(15);
        tween.Pause();
        // Twice as many frames as the tween has left, so a pause that did not hold would carry the
        // value to 1.
        host.StepFrames(30);
        Assert.Equal(0.5f, value, 4);
        // Paused is not finished: IsPlaying turns false while IsActive stays true, and Play goes
        // on from the same point.
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        tween.Play();
        host.StepFrames(15);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Killing_and_creating_tweens_from_callbacks_during_the_pass_is_safe()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f, late = 0f;
        Tween? tb = null;
        Tween? created = null;
        // The lambda reads tb when it runs, which is why tb can be assigned after this tween is
        // created. OnUpdate fires each frame, and ??= keeps it from creating more than one new
        // tween.
        var ta = Tweens.To(host.Host, () => a, v => a = v, 1f, 1f).OnUpdate(() =>
        {
            tb!.Kill();
            created ??= Tweens.To(host.Host, () => late, v => late = v, 1f, 0.5f);
        });
        tb = Tweens.To(host.Host, () => b, v => b = v, 1f, 1f);

        host.StepFrame();
        Assert.False(tb.IsActive);
        // The first tween is advanced before the second, so the kill comes before the second has
        // had a turn and b is never written.
        Assert.Equal(0f, b);
        Assert.Equal(0f, late); // created during the pass: first advances next frame
        host.StepFrames(30);
        Assert.Equal(1f, late);
        Assert.True(ta.IsActive);
    }

    [Fact]
    public void Tweens_die_silently_with_their_object_or_owner()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var obj = host.CreateObject("doomed");
        var other = host.CreateObject("owner");
        var owner = other.AddComponent<Owner>();
        var calls = 0;
        var scale = obj.Transform.TweenScale(2f, 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => calls++);
        var call = Tweens.DelayedCall(host.Host, 0.5f, () => calls++).SetLink(obj);
        // Linked to the component, not to its object, so destroying the component alone must end
        // the call while the object stays.
        var owned = Tweens.DelayedCall(host.Host, 0.5f, () => calls++).SetLink(owner);
        host.StepFrame();
        // The scale tween's OnUpdate has already counted in the frame above; the reset leaves only
        // later calls to be seen.
        calls = 0;

        obj.Destroy();
        owner.Destroy();
        host.StepFrame(); // destruction completes at the end of this frame
        Assert.True(obj.IsDestroyed && owner.IsDestroyed);
        // Reset once more, because an update may still run in the frame in which the destruction
        // completes.
        calls = 0;
        // One second is longer than both 0.5 s calls and gives the scale tween time to finish, had
        // they survived.
        host.StepFrames(60);

        Assert.Equal(0, calls);
        Assert.False(scale.IsActive);
        Assert.False(call.IsActive);
        Assert.False(owned.IsActive);
        Assert.Empty(capture.Errors);
        Assert.Empty(capture.Warnings);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay()
    {
        using var host = new HeadlessHost();
        var fired = new List<long>();
        var call = Tweens.DelayedCall(host.Host, 0.5f, () => fired.Add(host.Time.FrameCount));
        host.StepFrames(29);
        Assert.Empty(fired);
        // Runs far past the delay, so a second firing would appear as another entry in the list.
        host.StepFrames(40);
        Assert.Equal(new[] { 30L }, fired);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void A_routine_yielding_a_tween_resumes_when_it_completes()
    {
        using var host = new HeadlessHost();
        var waiter = host.CreateObject("w").AddComponent<Waiter>();
        var value = 0f;
        var tween = Tweens.To(host.Host, () => value, v => value = v, 1f, 0.5f);
        waiter.StartRoutine(waiter.WaitFor(tween));

        host.StepFrames(30);
        Assert.False(tween.IsActive);
        // The tween ends on frame 30, but the routine is resumed a frame later, on 31.
        Assert.Equal(-1, waiter.ResumedFrame);
        host.StepFrame();
        Assert.Equal(31, waiter.ResumedFrame);
    }

    [Fact]
    public void Rotation_scale_local_position_and_colour_tweens()
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("parent");
        // The parent's offset makes local and world position differ, so a local tween that wrote
        // world coordinates would fail the check at the end.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = host.CreateObject("child", parent.Transform);
        var yaw90 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var colour = new Vector4(1, 1, 1, 1);
        var colourDone = 0;

        var rot = child.Transform.TweenRotation(yaw90, 1f).SetEase(Ease.Linear);
        child.Transform.TweenScale(3f, 1f);
        child.Transform.TweenLocalPosition(new Vector3(0, 2, 0), 1f);
        Tweens.ToColor(host.Host, () => colour, c => colour = c, new Vector4(1, 0, 0, 0.5f), 1f).OnComplete(() => colourDone++);

        host.StepFrames(30);
        // The angle of a rotation is twice the arc cosine of its dot product with identity. Abs is
        // needed as q and -q are the same rotation, and Clamp stops a rounding result above 1 from
        // turning into NaN.
        var halfAngle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(child.Transform.Rotation, Quaternion.Identity)), 0, 1));
        // Halfway through a linear turn of 90 degrees is 45 degrees, or π/4.
        Assert.Equal(MathF.PI / 4, halfAngle, 3);
        host.StepFrames(30);

        Assert.True(MathF.Abs(Quaternion.Dot(child.Transform.Rotation, yaw90)) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(rot.EndValue, yaw90)) > 0.99999f);
        Assert.Equal(new Vector3(3), child.Transform.LocalScale);
        Assert.Equal(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), colour);
        Assert.Equal(1, colourDone);
    }

    [Fact]
    public void Relative_and_custom_eased_tweens()
    {
        using var host = new HeadlessHost();
        var obj = host.CreateObject("o");
        obj.Transform.LocalPosition = new Vector3(1, 0, 0);
        // SetRelative adds the given value to the start: (1, 0, 0) + (0, 5, 0) = (1, 5, 0).
        obj.Transform.TweenLocalPosition(new Vector3(0, 5, 0), 0.5f).SetRelative();
        var bump = 0f;
        var peak = 0f;
        Tweens.To(host.Host, () => bump, v => bump = v, 1f, 0.5f)
            .SetEase(t => MathF.Sin(t * MathF.PI)) // an authored curve that ends back at 0
            .OnUpdate(() => peak = MathF.Max(peak, bump));

        host.StepFrames(30);
        Assert.Equal(new Vector3(1, 5, 0), obj.Transform.LocalPosition);
        // The end value is 1, but the custom ease returns about 0 at time 1, so the last frame
        // must follow the ease instead of jumping to the end value.
        Assert.Equal(0f, bump, 5);
        Assert.InRange(peak, 0.99f, 1f);
    }

    [Fact]
    public void Shake_stays_within_strength_and_returns_to_the_start()
    {
        using var host = new HeadlessHost();
        // A fixed seed repeats the same shake on each run; it is set before the shake is created
        // so that none of its numbers come from another generator.
        TweenRunner.For(host.Host).Random = new Random(7);
        var obj = host.CreateObject("cam");
        var start = new Vector3(0, 1, -5);
        obj.Transform.LocalPosition = start;
        var maxOffset = 0f;
        var offAxis = 0f;
        obj.Transform.ShakePosition(1f, new Vector3(0.5f, 0, 0.5f), vibrato: 20).OnUpdate(() =>
        {
            var offset = obj.Transform.LocalPosition - start;
            maxOffset = MathF.Max(maxOffset, offset.Length());
            // The strength has no Y part, so the largest Y offset must be exactly 0 at the end.
            offAxis = MathF.Max(offAxis, MathF.Abs(offset.Y));
        });
        var punched = host.CreateObject("punched");
        var punch = punched.Transform.TweenPunchScale(new Vector3(0.3f), 0.5f);
        var punchPeak = 0f;
        punch.OnUpdate(() => punchPeak = MathF.Max(punchPeak, punched.Transform.LocalScale.X));

        host.StepFrames(60);
        Assert.Equal(start, obj.Transform.LocalPosition);
        // The upper limit is the length of the strength vector, 0.5 · √2 or about 0.707, plus
        // rounding; the lower one fails a shake that hardly moves.
        Assert.InRange(maxOffset, 0.1f, 0.5f * MathF.Sqrt(2) + 1e-4f);
        Assert.Equal(0f, offAxis);
        Assert.Equal(Vector3.One, punched.Transform.LocalScale);
        // A punch of 0.3 on a scale of 1 may peak at 1.3 at most and must reach at least half of
        // that.
        Assert.InRange(punchPeak, 1.15f, 1.3f + 1e-4f);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var obj = host.CreateObject("o");
        var value = 0f;
        for (var i = 0; i < 20; i++)
        {
            obj.Transform.TweenPosition(new Vector3(i, 0, 0), 100f).SetLoops(-1, LoopType.Yoyo);
            Tweens.To(host.Host, () => value, v => value = v, 1f, 0.3f).SetLoops(-1, LoopType.Restart).OnUpdate(() => value += 0);
        }

        obj.Transform.ShakePosition(100f);
        var seq = Tweens.Sequence(host.Host);
        seq.Append(Tweens.To(host.Host, () => value, v => value = v, 1f, 0.2f)).AppendCallback(() => { }).AppendInterval(0.1f).SetLoops(-1, LoopType.Yoyo);

        // Warm-up frames keep the cost of starting the tweens out of the measurement.
        host.StepFrames(30);
        var running = Measure(host, 120);
        // 20 · 2 tweens in the loop, the shake and the sequence make 42; the tween inside the
        // sequence is not counted.
        Assert.Equal(42, TweenRunner.For(host.Host).ActiveCount);
        TweenRunner.For(host.Host).KillAll();
        host.StepFrame();
        // Running is compared with the same host without tweens, not with zero, so whatever a
        // frame allocates by itself cancels out.
        var idle = Measure(host, 120);
        Assert.Equal(idle, running);
    }

    /// <summary>
    /// Counts bytes allocated by the calling thread only, so work on other test threads does not
    /// disturb the result.
    /// </summary>
    private static long Measure(HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
