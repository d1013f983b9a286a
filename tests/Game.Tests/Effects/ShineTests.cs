/*
 * Checks the shine effect on outlined items: how size sets its speed, how the manager lists items
 * and spawns shines, what an active shine adds to the outline pass, and how its billboard is
 * oriented. The constructor makes one manager in the test's scene, and each item is linked to it
 * by hand before being activated. Tests that read the pass also create a main camera and step
 * frames after activating the shine.
 */
using System.Numerics;
using Effects;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class ShineTests : IDisposable
{
    private readonly HeadlessHost _h = new();
    private readonly ShineManager _manager;

    public ShineTests()
    {
        _h.LoadScene("shine", _ => { });
        _manager = _h.CreateObject("shines").AddComponent<ShineManager>();
    }

    public void Dispose() => _h.Dispose();

    private ShineOutlineRenderer Item(float size)
    {
        var obj = _h.CreateObject("item");
        var visual = _h.CreateObject("visual", obj.Transform);
        // The unit cube's scale becomes the item's height, from which the shine speed follows.
        visual.Transform.LocalScale = new Vector3(size);
        visual.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        // Manager, quad and material have to be in place before the component becomes active.
        obj.SetActive(false);
        var s = obj.AddComponent<ShineOutlineRenderer>();
        s._shineManager = _manager;
        s.quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        s.shineMaterial = new Material("Zoo/Shine");
        obj.SetActive(true);
        _h.StepFrame();
        return s;
    }

    /// <summary>
    /// A height of 2 is cut to 0.9 and one of 0.05 is raised to 0.1; the two ends of the range then
    /// give speeds 1.5 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.9f, 1.5f)]
    [InlineData(0.05f, 0.1f, 0.5f)]
    public void Height_is_clamped_to_its_range_and_picks_the_shine_speed(float size, float height, float speed)
    {
        var s = Item(size);
        Assert.Equal(height, s.Height, 4);
        Assert.Equal(speed, s.ShineSpeed, 4);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unregistering_an_unknown_one_does_nothing()
    {
        var s = Item(1);
        _manager.RegisterOutline(s);
        _manager.RegisterOutline(s);
        // A duplicate entry would survive the first removal, so one entry here matters for
        // clean-up as well.
        Assert.Single(_manager.Outlines);
        _manager.UnregisterOutline(s);
        _manager.UnregisterOutline(s);
        Assert.Empty(_manager.Outlines);
    }

    /// <summary>
    /// Being registered is not enough: while sparks are not allowed, a spawn update passes the item
    /// over and leaves it inactive.
    /// </summary>
    [Fact]
    public void Spawning_needs_sparks_to_be_allowed()
    {
        var s = Item(1);
        _manager.RegisterOutline(s);
        _h.StepFrame();
        _manager.UpdateShineSpawn();
        Assert.False(s.IsActive);
    }

    [Fact]
    public void An_active_shine_records_its_pulsing_fill_and_the_quad_over_its_mask()
    {
        var cam = _h.CreateObject("cam");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>();
        var s = Item(1);
        // The outline must be active as well as the shine, since the quad is drawn over the
        // outline's mask.
        s.Activate();
        s.SpawnShine();
        _h.StepFrames(10);
        var pass = RenderWorld.Of(_h.Host).OutlinePass;
        Assert.Equal([OutlinePassStep.Mask, OutlinePassStep.Fill, OutlinePassStep.Shine], pass.Select(d => d.Step));
        // Ten frames after spawning, the shine is part-way through its fade, neither invisible nor
        // full.
        Assert.InRange(pass[2].Fade, 0.01f, 0.99f);
        Assert.Equal(2f, s.OutlineMaterial!.GetFloat("_OutlineWidthMax"));
        // The property has no leading underscore, unlike its neighbours; a name must match exactly
        // to be found.
        Assert.Equal(5f, s.OutlineMaterial.GetFloat("OutlineWidthPulseSpeed"));
    }

    [Fact]
    public void A_skinned_body_shines_as_it_is_posed_with_its_palette_and_face_weights()
    {
        using var log = Log.Capture();
        var cam = _h.CreateObject("cam");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 1, -5);
        cam.AddComponent<Camera>();
        var root = _h.CreateObject("Visitor");
        var rig = Zoo.Content.Rigs.HumanRig.Build(root, Zoo.Content.Rigs.HumanLook.Visitor);
        // Stopped so that the animator does not change the pose during the test.
        rig.Animator.Enabled = false;
        var head = rig.HeadRenderer!;
        // The renderer sits on the head itself and not in a child, so that object is switched off
        // while the shine is set up.
        head.SceneObject.SetActive(false);
        var s = head.SceneObject.AddComponent<ShineOutlineRenderer>();
        s._shineManager = _manager;
        s.quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        s.shineMaterial = new Material("Zoo/Shine");
        head.SceneObject.SetActive(true);
        _h.StepFrame();
        // A non-zero face weight, so that shapes have an effect on the drawn head.
        rig.Face.SetBlendShapeWeight("Smile", 80f);
        s.Activate();
        _h.StepFrames(10);

        // Once it would have refused: a skin has no outline mesh to build.
        Assert.True(s.IsActive);
        Assert.True(head.TryGetSkinnedDraw(out var mesh, out var palette, out var shapes));
        var fill = Assert.Single(RenderWorld.Of(_h.Host).OutlinePass, d => d.Step == OutlinePassStep.Fill);
        // Same instance, not equal content: the fill draws what the head draws, so pose and
        // expression cannot drift apart from the outline.
        Assert.Same(mesh, fill.Mesh);
        Assert.Same(palette, fill.Skin);
        Assert.Same(shapes, fill.Shapes);
        Assert.DoesNotContain(log.Warnings, w => w.Contains("no outline mesh", StringComparison.Ordinal));
    }

    [Fact]
    public void The_billboard_faces_the_camera_and_degenerates_at_its_position()
    {
        var m = ShineOutlineRenderer.CalculateLocalToWorldMatrix(Vector3.Zero, 1f, new Vector3(0, 0, -3), Vector3.UnitY, 0, false);
        // The camera is at z = -3, so the quad's +Z axis must turn to (0, 0, -1).
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), Vector3.TransformNormal(Vector3.UnitZ, m)) < 1e-5f);
        var at = ShineOutlineRenderer.CalculateLocalToWorldMatrix(Vector3.One, 1f, Vector3.One, Vector3.UnitY, 130, false);
        // With the camera at the quad's own position there is no direction to face, and
        // normalizing a zero vector gives NaN. The axes must collapse to zero instead, which draws
        // nothing, while the translation stays valid.
        Assert.Equal(Vector3.Zero, Vector3.TransformNormal(Vector3.UnitZ, at));
        Assert.Equal(Vector3.One, at.Translation);
    }
}
