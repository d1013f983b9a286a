/*
 * Drives scene loading, templates and transforms through a HeadlessHost whose frames advance only
 * when a test steps them, so each effect can be tied to a frame. Every test builds its own host
 * and disposes it on leaving. Engine callbacks are observed through small components: Marker
 * counts destructions in a static field, while the two probes write to a list that the template's
 * builder hands them.
 */
using System.Numerics;
using Zoo.Engine;

namespace Zoo.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static so the count outlives the destroyed component. Every Marker shares it, so the
        /// test sets it to zero before its first load.
        /// </summary>
        public static int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_by_index_replaces_the_scene_and_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        var scenes = host.Host.Scenes;
        // Registration order decides the build index: "Launch" becomes 0 and "Zoo" becomes 1, the
        // numbers the loads below pass.
        scenes.Register("Launch", s => s.CreateObject("menu").AddComponent<Marker>());
        scenes.Register("Zoo", s => s.CreateObject("ground"));
        Marker.Destroyed = 0;
        Assert.True(scenes.LoadScene(0));
        // Created after the first load, so it lives in the scene about to be replaced. Without
        // DontDestroyOnLoad it would go the way of "menu".
        var keeper = host.CreateObject("keeper");
        keeper.DontDestroyOnLoad();
        host.StepFrames(10);
        // Ten frames of 1/60 s give about 0.1667 s since the load.
        Assert.Equal(10f / 60f, host.Time.TimeSinceLevelLoad, 4);

        var op = scenes.LoadSceneAsync(1, framesToPrepare: 3)!;
        var progress = new List<float>();
        // The condition does two jobs: it samples the progress at each check and tells the host
        // when to stop stepping.
        host.StepUntil(() =>
        {
            progress.Add(op.Progress);
            return op.IsDone;
        });
        Assert.Equal("Zoo", scenes.Active.Name);
        Assert.Equal(1, scenes.Active.BuildIndex);
        Assert.Equal(1, Marker.Destroyed);
        Assert.Null(scenes.Active.FindObject("menu"));
        Assert.NotNull(scenes.Active.FindObject("ground"));
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Equal(1f, op.Progress);
        // Pairs each sample with the next one, so samples 0, 0.5, 1 would be checked as (0, 0.5)
        // and (0.5, 1). Progress may stand still but must not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        // The level clock starts again with the new scene, so the ten frames spent in "Launch" no
        // longer count.
        Assert.Equal(0f, host.Time.TimeSinceLevelLoad, 4);
    }

    [Fact]
    public void Load_requested_inside_a_frame_happens_at_its_end_and_unknown_scenes_are_refused()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var scenes = host.Host.Scenes;
        scenes.Register("A", s => s.CreateObject("a"));
        scenes.Register("B", s => s.CreateObject("b"));
        scenes.LoadScene("A");
        host.Host.AddHook(FramePhase.BeforeRender, 0, () =>
        {
            // Limits the request to one frame. Asking in the first frame already would make "B"
            // active by the second, and the assertion inside the hook would then fail.
            if (host.Time.FrameCount == 2)
            {
                scenes.LoadScene(1);
                Assert.Equal("A", scenes.Active.Name);
            }
        });
        host.StepFrames(2);
        Assert.Equal("B", scenes.Active.Name);
        // Only indexes 0 and 1 are registered. The direct load answers false and the asynchronous
        // one null, and each logs one error, which makes the two counted below.
        Assert.False(scenes.LoadScene(7));
        Assert.Null(scenes.LoadSceneAsync(7));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Template_builds_a_fresh_hierarchy_each_time_and_creates_it_in_execution_order()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var template = new Template("crate", root =>
        {
            // The journal is set while the template is being built. This relies on OnCreate
            // waiting until the builder has finished, because Add on a null journal would throw.
            root.AddComponent<Probe>().Journal = order;
            var lid = host.Scene.CreateObject("lid", root.Transform);
            lid.AddComponent<EarlyProbe>().Journal = order;
        });
        var a = template.Instantiate(host.Scene, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = template.Instantiate(host.Scene);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        // The lid has no offset of its own, so its world position equals the one given to the
        // root.
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.GetChild(0).Position);
        // EarlyProbe is added later and sits deeper in the hierarchy, yet its order of -5 puts it
        // ahead of Probe, which declares none. The pair appears twice because there are two
        // instances.
        Assert.Equal(new[] { "early", "probe", "early", "probe" }, order);
    }

    private sealed class Probe : Component
    {
        public List<string> Journal = null!;

        protected internal override void OnCreate() => Journal.Add("probe");
    }

    [ExecutionOrder(-5)]
    private sealed class EarlyProbe : Component
    {
        public List<string> Journal = null!;

        protected internal override void OnCreate() => Journal.Add("early");
    }

    [Fact]
    public void Transforms_follow_their_parents_and_keep_world_pose_when_reparented()
    {
        using var host = new HeadlessHost();
        var parent = host.CreateObject("p");
        var child = host.CreateObject("c", parent.Transform);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // +z turns to +x
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The quarter turn maps the local offset (0, 0, 1) to (1, 0, 0); adding the parent's (10,
        // 0, 0) gives (11, 0, 0).
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Detaching has to rewrite the local pose, since the parent's turn and offset no longer
        // contribute to the world pose.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.LookAt(new Vector3(11, 0, -5));
        AssertNear(-Vector3.UnitZ, child.Transform.Forward);
    }

    [Fact]
    public void A_chain_written_bone_after_bone_and_read_in_any_order_gives_fresh_poses_and_growing_stamps()
    {
        using var host = new HeadlessHost();
        // Six bones, each the child of the one before. With the same local height h everywhere,
        // bone i stands at (i + 1) * h.
        var chain = new List<Transform> { host.CreateObject("b0").Transform };
        for (var i = 1; i < 6; i++)
        {
            chain.Add(host.CreateObject("b" + i, chain[^1]).Transform);
        }

        var leaf = chain[^1];
        var stamps = new List<long> { leaf.ChangeStamp };
        leaf.HasChanged = false;
        Assert.False(leaf.HasChanged);
        for (var round = 1; round <= 3; round++)
        {
            // A pose write from the root down (each bone one metre up its parent), then reads from the leaf up.
            foreach (var bone in chain)
            {
                bone.LocalPosition = new Vector3(0f, round, 0f);
            }

            Assert.True(leaf.HasChanged);
            leaf.HasChanged = false;
            // In round 2 the leaf stands at 6 * 2 = 12 and bone 2 at 3 * 2 = 6.
            AssertNear(new Vector3(0f, 6f * round, 0f), leaf.Position);
            AssertNear(new Vector3(0f, 3f * round, 0f), chain[2].Position);
            stamps.Add(leaf.ChangeStamp);

            // A write to the middle alone moves what is below it and the stamps there, not above it.
            var above = chain[1].ChangeStamp;
            // Raises one bone by a single metre. In round 2 the leaf moves from 12 to 13, while
            // bone 1 stays at 4 and keeps its stamp.
            chain[3].LocalPosition = new Vector3(0f, round + 1f, 0f);
            AssertNear(new Vector3(0f, 6f * round + 1f, 0f), leaf.Position);
            AssertNear(new Vector3(0f, 2f * round, 0f), chain[1].Position);
            Assert.Equal(above, chain[1].ChangeStamp);
            Assert.True(leaf.HasChanged);
            // The flag stays set until the reader clears it, so without this the check in the next
            // round would prove nothing.
            leaf.HasChanged = false;
            stamps.Add(leaf.ChangeStamp);
        }

        // Equality with the sorted list allows repeats and the distinct count forbids them, so
        // together they demand strictly growing stamps: one at the start and two per round, seven
        // in all.
        Assert.Equal(stamps.OrderBy(s => s), stamps);
        Assert.Equal(stamps.Count, stamps.Distinct().Count());
    }

    /// <summary>
    /// Compares by distance because a rotation built from MathF.PI / 2 leaves small float errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
