/*
 * Checks outline renderers from setup to the recorded outline pass: depth and stencil settings,
 * the merged outline mesh, material sharing, draw order, fading and clean-up. A helper builds an
 * object with a cube in a child, and the renderer under test on the parent. Tests then activate
 * it, step frames, and read the pass from the render world or the listing from the manager, both
 * looked up through the test's own host. Frames matter: the pass and the fades are examined after
 * stepping, not straight after a call.
 */
using System.Numerics;
using Effects;
using Veltrane.Lumrik;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class OutlineTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public OutlineTests() => _h.LoadScene("outline", _ => { });

    public void Dispose() => _h.Dispose();

    private OutlineRenderingManager Manager => OutlineRenderingManager.Of(_h.Host);

    private T Outlined<T>(string name, PrimitiveType type = PrimitiveType.Cube, Action<T>? configure = null) where T : OutlineRenderer, new()
    {
        var obj = _h.CreateObject(name);
        var visual = _h.CreateObject("Visual", obj.Transform);
        // The offset between parent and child lets a test tell the object's space from the
        // visual's.
        visual.Transform.LocalPosition = new Vector3(0, 1, 0);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(type);
        // The component is added while the object is inactive, so configure can set its fields
        // before activation; the frame stepped afterwards lets the setup finish.
        obj.SetActive(false);
        var o = obj.AddComponent<T>();
        configure?.Invoke(o);
        obj.SetActive(true);
        _h.StepFrame();
        return o;
    }

    /// <summary>
    /// Each mode must reach both the fill and the mask material as _ZTest; if they differed, the
    /// mask would cover other pixels than the fill expects.
    /// </summary>
    [Theory]
    [InlineData(VisibilityMode.Always, 8)]
    [InlineData(VisibilityMode.Default, 4)]
    [InlineData(VisibilityMode.BehindObjects, 5)]
    public void Visibility_modes_become_depth_tests(VisibilityMode mode, int zTest)
    {
        var o = Outlined<OutlineRenderer>("item", configure: x => x.outlineVisibilityMode = mode);
        Assert.Equal(zTest, OutlineRenderer.ZTestOf(mode));
        Assert.Equal(zTest, o.OutlineMaterial!.GetFloat("_ZTest"));
        Assert.Equal(zTest, o.OutlineMaskMaterial!.GetFloat("_ZTest"));
        Assert.Equal(1, o.OutlineMaterial.GetFloat("_StencilReference"));
    }

    [Fact]
    public void The_outline_mesh_is_merged_in_the_objects_space_with_smooth_normals_in_channel_0()
    {
        var o = Outlined<OutlineRenderer>("item");
        var mesh = o.ProcessedMesh!;
        Assert.Equal(3, mesh.GetUvDimension(0));
        // The cube's top is at 0.5 in the visual's space and the visual sits 1 higher, hence 1.5
        // in the object's space.
        Assert.Equal(1.5f, mesh.Bounds.Max.Y, 4);
        var dirs = new List<Vector3>();
        mesh.GetUVs(0, dirs);
        var corner = mesh.VertexData.ToArray();
        // Gathers the directions stored for vertices that share the first vertex's position. They
        // must collapse to one value, or an outline pushed along them would split open at the
        // cube's edges.
        var atCorner = Enumerable.Range(0, corner.Length).Where(i => corner[i] == corner[0]).Select(i => dirs[i]).Distinct().ToList();
        Assert.Single(atCorner);
        Assert.Equal(1f, atCorner[0].Length(), 4);
        // Guards the check above: with one vertex at this corner, a single direction would prove
        // nothing.
        Assert.True(corner.Count(v => v == corner[0]) > 1);
    }

    [Fact]
    public void Colour_and_width_belong_to_one_renderer_even_when_their_material_was_shared()
    {
        var a = Outlined<OutlineRenderer>("a");
        var b = Outlined<OutlineRenderer>("b");
        // Equal settings start on one material instance, which makes the following writes a real
        // test of separation.
        Assert.Same(a.OutlineMaterial, b.OutlineMaterial);

        // Changing the colour must not write into the shared instance, or b would turn red too;
        // b's width is then changed to test the other direction.
        a.OutlineColor = new Color(1, 0, 0, 1);
        b.OutlineWidth = 3;

        Assert.Equal(new Color(1, 0, 0, 1), a.OutlineMaterial!.GetColor("_OutlineColor"));
        Assert.Equal(Color.White, b.OutlineMaterial!.GetColor("_OutlineColor"));
        Assert.Equal(1f, a.OutlineMaterial.GetFloat("_OutlineWidth"));
        Assert.Equal(3f, b.OutlineMaterial.GetFloat("_OutlineWidth"));
    }

    /// <summary>
    /// A keyword set on a shared material would switch the plain renderer's shader variant as well,
    /// so the two kinds must not share a fill.
    /// </summary>
    [Fact]
    public void The_skinned_variants_keyword_stays_on_its_own_fill_material()
    {
        var plain = Outlined<OutlineRenderer>("plain");
        var rigged = Outlined<OutlineRendererAlternative>("rigged");
        Assert.NotSame(plain.OutlineMaterial, rigged.OutlineMaterial);
        Assert.False(plain.OutlineMaterial!.IsKeywordEnabled("USE_UV3"));
        Assert.True(rigged.OutlineMaterial!.IsKeywordEnabled("USE_UV3"));
    }

    [Fact]
    public void Masks_come_first_then_fills_by_ascending_group()
    {
        // Created and activated in the order 3, 1, 2, so neither order can produce the expected 1,
        // 2, 3 by accident.
        var three = Outlined<OutlineRenderer>("three", configure: o => o.outlineGroup = 3);
        var one = Outlined<OutlineRenderer>("one", configure: o => o.outlineGroup = 1);
        var two = Outlined<OutlineRenderer>("two", configure: o => o.outlineGroup = 2);
        three.Activate();
        one.Activate();
        two.Activate();

        _h.StepFrame();

        var pass = RenderWorld.Of(_h.Host).OutlinePass;
        Assert.Equal(
            [OutlinePassStep.Mask, OutlinePassStep.Mask, OutlinePassStep.Mask, OutlinePassStep.Fill, OutlinePassStep.Fill, OutlinePassStep.Fill],
            pass.Select(d => d.Step));
        // The group number doubles as the stencil reference, which identifies each draw: masks 1,
        // 2, 3, then fills 1, 2, 3.
        Assert.Equal([1f, 2f, 3f, 1f, 2f, 3f], pass.Select(d => d.Material.GetFloat("_StencilReference")));
    }

    [Fact]
    public void An_animated_renderer_stays_listed_while_it_fades_out()
    {
        var o = Outlined<OutlineRenderer>("fading", configure: x => x.useOutlineAnimation = true);
        o.Activate();
        _h.StepFrames(30);
        // A delegate, so each call reads the pass as it is after the latest frame.
        var fills = () => RenderWorld.Of(_h.Host).OutlinePass.Where(d => d.Step == OutlinePassStep.Fill).ToList();
        Assert.Equal(1f, fills().Single().Fade);

        o.Deactivate();
        // Six frames in, the fade is under way, so the renderer must remain listed to be drawn;
        // after fourteen in total it must be gone.
        _h.StepFrames(6);
        Assert.True(Manager.IsListed(o));
        Assert.InRange(fills().Single().Fade, 0.01f, 0.99f);

        _h.StepFrames(8);
        Assert.False(Manager.IsListed(o));
        Assert.Empty(fills());
    }

    [Fact]
    public void Activating_during_the_fade_out_keeps_one_entry_and_cancels_the_removal()
    {
        var o = Outlined<OutlineRenderer>("again", configure: x => x.useOutlineAnimation = true);
        // No frame runs between these calls, so the removal is still pending when the second
        // activation arrives.
        o.Activate();
        o.Deactivate();
        o.Activate();
        // Longer than the fourteen frames in which the fade-out test sees a renderer removed, so a
        // removal left pending would show.
        _h.StepFrames(20);
        Assert.True(Manager.IsListed(o));
        Assert.Equal(1, Manager.ActiveCount);
        Assert.Empty(Manager.ScheduledForRemove);
    }

    [Fact]
    public void A_renderer_without_an_outline_mesh_logs_and_stays_inactive()
    {
        using var log = Log.Capture();
        var obj = _h.CreateObject("text");
        // Despite the cube on its MeshRenderer, an object with a TextMesh ends up without an
        // outline mesh.
        obj.AddComponent<TextMesh>();
        obj.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var o = obj.AddComponent<OutlineRenderer>();
        _h.StepFrame();
        var raised = 0;
        o.OnActivate += () => raised++;

        o.Activate();
        // A second attempt must neither log again nor raise the event.
        o.Activate();

        Assert.False(o.IsActive);
        Assert.Equal(0, raised);
        Assert.Equal(1, log.Count("has no outline mesh"));
    }

    [Fact]
    public void Destroyed_renderers_leave_the_list_and_dead_cached_materials_are_replaced()
    {
        var a = Outlined<OutlineRenderer>("a");
        a.Activate();
        var shared = a.OutlineMaterial!;
        // Destroyed while still active, without Deactivate, so the manager has to drop the entry
        // by itself.
        a.SceneObject.Destroy();
        _h.StepFrames(2);
        Assert.Equal(0, Manager.ActiveCount);

        // Kills the material that an equal renderer would be given, so b must receive a live
        // replacement.
        shared.Destroy();
        var b = Outlined<OutlineRenderer>("b");
        Assert.NotSame(shared, b.OutlineMaterial);
        Assert.False(b.OutlineMaterial!.IsDestroyed);
    }

    [Fact]
    public void Missing_resource_materials_are_logged_and_draw_nothing()
    {
        using var log = Log.Capture();
        // Must precede the renderer's creation, so that the missing material is met during its
        // setup.
        OutlineResources.Of(_h.Host).Set(OutlineResources.DefaultFill, null);
        var o = Outlined<OutlineRenderer>("bare");
        o.Activate();
        _h.StepFrame();
        Assert.True(log.Contains("\"Outline Default Fill\" not found"));
        Assert.DoesNotContain(RenderWorld.Of(_h.Host).OutlinePass, d => d.Step == OutlinePassStep.Fill);
    }

    [Fact]
    public void A_behind_objects_tint_draws_its_mask_first()
    {
        var o = Outlined<OutlineRenderer>("tinted", configure: x =>
        {
            // With the outline off, the pass holds tint steps alone and can be compared as a
            // whole.
            x.useOutline = false;
            x.useTint = true;
            x.tintVisibilityMode = VisibilityMode.BehindObjects;
        });
        o.Activate();
        _h.StepFrame();
        // The mask has to come first because the tint is tested against the stencil it leaves.
        Assert.Equal([OutlinePassStep.TintMask, OutlinePassStep.Tint], RenderWorld.Of(_h.Host).OutlinePass.Select(d => d.Step));
        Assert.Equal(2f, o.TintMaterial!.GetFloat("_StencilReference"));
    }
}
