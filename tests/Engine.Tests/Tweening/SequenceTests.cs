/*
 * Checks how a sequence places tweens, callbacks and gaps on one time line, and how completing,
 * nesting, looping and killing affect them. HeadlessHost is stepped by hand at 60 frames per
 * second, so frame counts stand for exact times. Value makes a linear tween on a Box, Logged adds
 * start and end entries to a list, and the order of that list is the main evidence.
 */
using Zoo.Engine.Tweening;

namespace Zoo.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private static Tweener<float> Value(HeadlessHost host, Box box, float end, float duration) =>
        Tweens.To(host.Host, () => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Each call gets a Box of its own, so these tweens never write to a shared value and only
    /// their log entries matter.
    /// </summary>
    private static Tweener<float> Logged(HeadlessHost host, List<string> log, string name, float duration) =>
        Value(host, new Box(), 1f, duration).OnStart(() => log.Add($"{name}.start")).OnComplete(() => log.Add($"{name}.end"));

    [Fact]
    public void Append_join_insert_and_callbacks_play_in_time_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Box();
        var aUpdates = 0;
        var seq = Tweens.Sequence(host.Host);
        // Resulting time line in seconds: A 0 to 0.5, B 0 to 0.25, "early" 0.1, D 0.25 to 0.5,
        // "half" 0.5, C 0.5 to 1, gap to 1.5, then "last" on frame 90.
        seq.Append(Value(host, a, 1f, 0.5f).OnStart(() => log.Add("A.start")).OnComplete(() => log.Add("A.end")).OnUpdate(() => aUpdates++))
            .Join(Logged(host, log, "B", 0.25f))
            .AppendCallback(() => log.Add("half"))
            .Append(Logged(host, log, "C", 0.5f))
            .Insert(0.25f, Logged(host, log, "D", 0.25f))
            .InsertCallback(0.1f, () => log.Add("early"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"last@{host.Time.FrameCount}"));
        seq.OnComplete(() => log.Add("seq.end"));
        Assert.Equal(1.5f, seq.Duration);
        // Children leave the runner when they join a sequence; otherwise they would be advanced
        // twice per frame.
        Assert.Equal(1, TweenRunner.For(host.Host).ActiveCount);

        host.StepFrames(15);
        Assert.Equal(0.5f, a.Value, 4); // driven by the sequence only, not also by the runner
        host.StepFrames(100);

        // On equal times the ends come first: B ends before D starts at 0.25, and A and D end
        // before "half" and C at 0.5.
        Assert.Equal(
            new[]
            {
                "A.start", "B.start", "early", "B.end", "D.start", "A.end", "D.end", "half", "C.start", "C.end", "last@90", "seq.end",
            },
            log);
        Assert.Equal(30, aUpdates);
        Assert.Equal(1f, a.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_fires_what_is_left_in_time_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var box = new Box();
        // PrependInterval moves what is already there by 0.1: "early" to 0.4, the tween's end to
        // 0.7 and "late" to 1.0, which sets the duration.
        var seq = Tweens.Sequence(host.Host)
            .InsertCallback(0.9f, () => log.Add("late"))
            .InsertCallback(0.3f, () => log.Add("early"))
            .Insert(0f, Value(host, box, 5f, 0.6f).OnComplete(() => log.Add("tween")))
            .PrependInterval(0.1f);
        Assert.Equal(1.0f, seq.Duration, 5);

        seq.Complete();
        Assert.Equal(new[] { "early", "tween", "late" }, log);
        Assert.Equal(5f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequences_nest_and_the_outer_delay_applies_to_the_whole()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var inner = Tweens.Sequence(host.Host)
            .AppendCallback(() => log.Add($"inner.begin@{host.Time.FrameCount}"))
            .Append(Logged(host, log, "x", 0.25f))
            .AppendCallback(() => log.Add("inner.end"));
        var outer = Tweens.Sequence(host.Host)
            .Append(inner)
            .Append(Logged(host, log, "y", 0.25f))
            .SetDelay(0.5f)
            .OnComplete(() => log.Add($"outer.end@{host.Time.FrameCount}"));

        host.StepFrames(120);
        // The delay takes 30 frames, then x and y take 15 each, which puts the end on frame 60.
        Assert.Equal(new[] { "inner.begin@30", "x.start", "x.end", "inner.end", "y.start", "y.end", "outer.end@60" }, log);
        Assert.False(inner.IsActive);
        Assert.Equal(0, TweenRunner.For(host.Host).ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f, 2)]
    [InlineData(LoopType.Yoyo, 0f, 2)]
    public void Looping_sequences_replay_their_children_and_callbacks(LoopType type, float end, int callbackCalls)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var calls = 0;
        var steps = 0;
        var seq = Tweens.Sequence(host.Host)
            .Append(Value(host, box, 10f, 0.5f))
            .InsertCallback(0.2f, () => calls++)
            .SetLoops(2, type)
            .OnStepComplete(() => steps++);

        host.StepFrames(45);
        Assert.Equal(5f, box.Value, 3); // half-way into the second loop, either way
        host.StepFrames(15);
        Assert.Equal(end, box.Value, 4);
        // One call per loop, so the backward Yoyo pass fires the callback too.
        Assert.Equal(callbackCalls, calls);
        Assert.Equal(2, steps);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_dies_with_its_object_and_skips_children_whose_object_died()
    {
        using var host = new HeadlessHost();
        var obj = host.CreateObject("a");
        var other = host.CreateObject("b");
        var kept = new Box();
        var calls = 0;
        var seq = Tweens.Sequence(host.Host)
            .Append(other.Transform.TweenScale(2f, 0.5f).OnComplete(() => calls++))
            .Join(Value(host, kept, 1f, 0.5f))
            .Append(Value(host, new Box(), 1f, 0.5f).OnComplete(() => calls++))
            .SetLink(obj);
        seq.OnKill(() => calls++);
        host.StepFrame();
        // Only the first child loses its target; the tween joined beside it must still reach its
        // end.
        other.DestroyImmediate();
        host.StepFrames(29);
        Assert.Equal(1f, kept.Value);
        Assert.Equal(0, calls);

        obj.Destroy();
        host.StepFrames(60);
        // The linked object's death stops the sequence silently: neither OnKill nor the last
        // child's OnComplete runs.
        Assert.Equal(0, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_goes_into_one_sequence_only()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var tween = Value(host, new Box(), 1f, 0.5f);
        var first = Tweens.Sequence(host.Host).Append(tween);
        var second = Tweens.Sequence(host.Host).Append(tween);
        first.Join(first);

        Assert.Same(first, tween.Parent);
        // A refused tween adds no length. The second Append and joining the sequence to itself
        // account for the two warnings.
        Assert.Equal(0f, second.Duration);
        Assert.Equal(2, capture.Warnings.Count());
    }

    /// <summary>
    /// Gives the getter and setter lambdas one shared place to read and write.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }
}
