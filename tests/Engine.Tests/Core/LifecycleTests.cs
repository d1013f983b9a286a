/*
 * Checks when components get their lifecycle callbacks, in which order, and what happens when one
 * of them throws. Small private components write to a journal or count their updates, and the
 * tests step a headless host and compare the result. Creation and enabling happen outside the
 * frame step, as soon as an object is active, while start and the update passes happen within it.
 * Destruction is asked for at once but carried out in the frame.
 */
using Zoo.Engine;

namespace Zoo.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static because creation and enabling run inside AddComponent on an active object, before
        /// the caller has the instance and could hand it a journal. The tests that use it set it
        /// back to null at the end, which turns recording off.
        /// </summary>
        public static List<string>? Journal;

        public string Label = "";

        protected internal override void OnCreate() => Journal?.Add($"{Label}.create");

        protected internal override void OnEnable() => Journal?.Add($"{Label}.enable");

        protected internal override void OnDisable() => Journal?.Add($"{Label}.disable");

        protected internal override void OnStart() => Journal?.Add($"{Label}.start");

        protected internal override void OnFixedUpdate() => Journal?.Add($"{Label}.fixed");

        protected internal override void OnUpdate() => Journal?.Add($"{Label}.update");

        protected internal override void OnLateUpdate() => Journal?.Add($"{Label}.late");

        protected internal override void OnDestroy() => Journal?.Add($"{Label}.destroy");
    }

    [ExecutionOrder(-10)]
    private sealed class Early : Component
    {
        /// <summary>
        /// An instance field is enough here: during a scene load OnCreate waits until the build
        /// callback is done, so the journal is already set.
        /// </summary>
        public List<string> Journal = null!;

        protected internal override void OnCreate() => Journal.Add("early.create");

        protected internal override void OnUpdate() => Journal.Add("early.update");
    }

    [ExecutionOrder(10)]
    private sealed class Late : Component
    {
        public List<string> Journal = null!;

        protected internal override void OnCreate() => Journal.Add("late.create");

        protected internal override void OnUpdate() => Journal.Add("late.update");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Steps_run_once_each_in_lifecycle_order_and_pair_enable_with_disable()
    {
        var journal = new List<string>();
        Recorder.Journal = journal;
        using var host = new HeadlessHost();
        var obj = host.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        r.Label = "a";
        // Drops the create and enable entries, which were written during AddComponent while the
        // label was still empty.
        journal.Clear();
        host.StepFrame();
        Assert.Equal(new[] { "a.start", "a.fixed", "a.update", "a.late" }, journal);

        journal.Clear();
        // Switching the component and switching its object each give one disable and one enable.
        // Start is not repeated in the frame that follows, since it runs once in a component's
        // life.
        r.Enabled = false;
        r.Enabled = true;
        obj.SetActive(false);
        obj.SetActive(true);
        host.StepFrame();
        Assert.Equal(new[] { "a.disable", "a.enable", "a.disable", "a.enable", "a.fixed", "a.update", "a.late" }, journal);

        journal.Clear();
        obj.Destroy();
        // Destroy only marks the object. It still gets a whole frame of updates, then disable and
        // destroy at the end of that frame.
        Assert.Empty(journal);
        host.StepFrame();
        Assert.Equal(new[] { "a.fixed", "a.update", "a.late", "a.disable", "a.destroy" }, journal);
        Assert.True(obj.IsDestroyed);
        Recorder.Journal = null;
    }

    [Fact]
    public void Creation_waits_for_activation_and_runs_even_when_disabled()
    {
        var journal = new List<string>();
        Recorder.Journal = journal;
        using var host = new HeadlessHost();
        var parent = host.CreateObject("p");
        parent.SetActive(false);
        var child = host.CreateObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        // Disabled before its first activation, so activating the parent brings creation but no
        // enable, and start waits for the first frame in which it is enabled.
        r.Enabled = false;
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.create" }, journal);
        host.StepFrame();
        Assert.Equal(new[] { "c.create" }, journal);
        r.Enabled = true;
        host.StepFrame();
        Assert.Equal(new[] { "c.create", "c.enable", "c.start", "c.fixed", "c.update", "c.late" }, journal);
        Recorder.Journal = null;
    }

    [Fact]
    public void Execution_order_governs_creation_and_every_pass()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        host.LoadScene("s", scene =>
        {
            var o = scene.CreateObject("o");
            // Late is added first on purpose: if the order of adding decided, the journal would
            // begin with it.
            o.AddComponent<Late>().Journal = journal;
            o.AddComponent<Early>().Journal = journal;
        });
        host.StepFrame();
        Assert.Equal(new[] { "early.create", "late.create", "early.update", "late.update" }, journal);
    }

    [Fact]
    public void A_component_throwing_every_frame_logs_its_stack_once_then_a_summary_a_second_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var o = host.CreateObject("bad");
        o.AddComponent<Thrower>();
        var counter = host.CreateObject("good").AddComponent<Counter>();
        // The first failure is logged at once with its stack, then a summary follows after each
        // further second. 2.5 s therefore gives one full report and two summaries, and the
        // failures of the last half second are not yet reported.
        host.StepFrames(150); // 2.5 s of frames

        Assert.Equal(150, counter.Updates);
        var lines = log.Errors.Where(e => e.Contains("Thrower on 'bad' failed in", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains("boom", lines[0]);
        Assert.Contains(" at ", lines[0]);                       // the first failure carries its stack
        // Sixty frames make a second, but rounding in the summed time can push a report one frame
        // later, so 61 is accepted as well.
        Assert.All(lines.Skip(1), l => Assert.Matches(@"failed in Update 6[01] more times since the last report \(last: InvalidOperationException: boom\)", l));
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(" at ", l));
    }

    [Fact]
    public void Components_added_during_a_pass_join_after_it()
    {
        using var host = new HeadlessHost();
        var o = host.CreateObject("o");
        Counter? added = null;
        // The ??= makes sure that only the first update adds a counter. It is added in the middle
        // of the update pass and must not be updated in that same pass.
        o.AddComponent<Spawner>().OnTick = () => added ??= o.AddComponent<Counter>();
        host.StepFrame();
        Assert.NotNull(added);
        Assert.Equal(0, added!.Updates);
        host.StepFrame();
        Assert.Equal(1, added.Updates);
    }

    private sealed class Spawner : Component
    {
        public Action? OnTick;

        protected internal override void OnUpdate() => OnTick?.Invoke();
    }

    [Fact]
    public void Find_by_type_name_and_tag_in_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = host.CreateObject("root");
        var mid = host.CreateObject("mid", root.Transform);
        var leaf = host.CreateObject("leaf", mid.Transform);
        leaf.Tag = "Fire";
        var counter = leaf.AddComponent<Counter>();
        root.AddComponent<Spawner>();
        Assert.Same(counter, root.GetComponentInChildren<Counter>());
        Assert.NotNull(leaf.GetComponentInParent<Spawner>());
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Same(leaf, host.Scene.FindObject("leaf"));
        Assert.Same(leaf, host.Scene.FindWithTag("Fire"));
        // The leaf itself is not switched off. It counts as inactive through its parent, so the
        // plain search skips it and only includeInactive finds it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(counter, root.GetComponentInChildren<Counter>(includeInactive: true));
    }
}
