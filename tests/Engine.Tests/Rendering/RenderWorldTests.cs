/*
 * Drives the render world without a window and checks what it collects for drawing. The usual path
 * is to build a host with a camera at the origin, place renderers in front of it along +Z, step a
 * frame and read the views, whose opaque, transparent and outline lists are gathered anew by that
 * step. Changes to objects therefore show in the lists only after another step. Skinned meshes,
 * level of detail, culling groups, particles and command buffers are checked through the same
 * frame loop.
 */
using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which is why each test binds it to
    /// a using variable.
    /// </summary>
    private static (HeadlessHost Host, RenderWorld World, Camera Camera) Scene()
    {
        var host = new HeadlessHost();
        var cam = host.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        return (host, RenderWorld.Of(host.Host), camera);
    }

    /// <summary>
    /// A null material is allowed: such a box is still collected, and lands in the opaque list.
    /// </summary>
    private static MeshRenderer Box(HeadlessHost host, string name, Vector3 position, Material? material = null)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Collects_what_the_main_camera_sees_with_outlines_and_one_frame_draws()
    {
        var (host, world, camera) = Scene();
        using var _ = host;
        var front = Box(host, "front", new Vector3(0, 0, 5));
        var behind = Box(host, "behind", new Vector3(0, 0, -5));
        // Alpha 0.5 sends this box to the transparent list. It stands straight behind the front
        // box and is collected all the same, since being hidden by another object does not drop a
        // draw.
        var glass = Box(host, "glass", new Vector3(0, 0, 8), Material.Toon(new Color(1, 1, 1, 0.5f)));
        front.Outline.Enabled = true;
        front.Outline.Color = Color.Yellow;
        world.DrawMesh(PrimitiveMeshes.Get(PrimitiveType.Sphere), Matrix4x4.CreateTranslation(0, 0, 3), RenderWorld.DefaultMaterial);

        host.StepFrame();
        Assert.Same(camera, world.MainCamera);
        var view = Assert.Single(world.Views);
        Assert.True(front.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.Equal(2, view.Opaque.Count); // the front box and the one-frame sphere
        Assert.Single(view.Transparent, d => d.Renderer == glass);
        var outline = Assert.Single(view.Outlines);
        Assert.Equal(Color.Yellow, outline.Color);

        host.StepFrame();
        Assert.Single(world.Views[0].Opaque);   // the one-frame draw is gone

        // With the front box inactive nothing opaque is left: the other opaque box is behind the
        // camera and the sphere lasted one frame.
        front.SceneObject.SetActive(false);
        host.StepFrame();
        Assert.Empty(world.Views[0].Opaque);
        Assert.False(front.IsVisible);
    }

    /// <summary>
    /// The cube reaches 0.5 m from its centre, so its near face is at distance - 0.5: 0.2 m for 0.7
    /// and 0.1 m for 0.6. The box itself stays in the opaque list in all four cases; only its
    /// outline is dropped.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.7f, true)] // the near face 0.2 m away
    [InlineData(0.6f, false)] // 0.1 m away: the near plane would cut the shell
    [InlineData(0.3f, false)] // the camera inside the box
    public void An_outline_shell_around_the_camera_is_left_out_so_the_view_does_not_fill_with_its_colour(float distance, bool drawn)
    {
        var (host, world, _) = Scene();
        using var _host = host;
        var box = Box(host, "box", new Vector3(0, 0, distance));
        box.Outline.Enabled = true;

        host.StepFrame();
        var view = Assert.Single(world.Views);
        Assert.Contains(view.Opaque, d => d.Renderer == box);
        Assert.Equal(drawn ? 1 : 0, view.Outlines.Count);
    }

    [Fact]
    public void Culling_mask_and_disabled_cameras_are_honoured()
    {
        var (host, world, camera) = Scene();
        using var _ = host;
        var box = Box(host, "box", new Vector3(0, 0, 5));
        box.SceneObject.Layer = 5;
        // The mask has all bits set except bit 5, the layer of the box. A masked box leaves an
        // empty view behind, whereas a disabled camera leaves no view at all.
        camera.CullingMask = ~(1 << 5);
        host.StepFrame();
        Assert.Empty(world.Views[0].Opaque);
        camera.Enabled = false;
        host.StepFrame();
        Assert.Empty(world.Views);
        Assert.Null(world.MainCamera);
    }

    /// <summary>
    /// Forcing a renderer off is separate from disabling it: it stays registered with the world, so
    /// clearing the flag brings it back at the next frame without adding it again.
    /// </summary>
    [Fact]
    public void Forced_off_renderers_stay_enabled_but_draw_nothing()
    {
        var (host, world, _) = Scene();
        using var _ = host;
        var box = Box(host, "box", new Vector3(0, 0, 5));
        box.ForceRenderingOff = true;
        host.StepFrame();
        Assert.Empty(world.Views[0].Opaque);
        Assert.True(box.Enabled);
        Assert.Contains(box, world.Renderers);

        box.ForceRenderingOff = false;
        host.StepFrame();
        Assert.Single(world.Views[0].Opaque);
    }

    // A quad in the rig's space, every vertex on the arm (bound where it stands now), with a shape lifting it by 1 m.
    private static (SkinnedMeshRenderer Skinned, Mesh Quad, Transform Arm) LiftingQuad(HeadlessHost host)
    {
        // Both transforms must be in place before the bind pose is computed from them. With row
        // vectors the left matrix applies first: rig space to world adds (0, 0, 6), world to arm
        // takes away (1, 0, 6), which leaves a shift of (-1, 0, 0).
        var root = host.CreateObject("Rig");
        root.Transform.Position = new Vector3(0, 0, 6);
        var arm = host.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        var quad = PrimitiveMeshes.Create(PrimitiveType.Quad);
        var deltas = new Vector3[quad.VertexCount];
        Array.Fill(deltas, new Vector3(0, 1, 0));
        quad.AddBlendShapeFrame("Smile", 100, deltas);
        // Each vertex hangs wholly on bone 0, the one entry in Bones, so the pose is a plain rigid
        // move of the quad.
        quad.BoneWeights = Enumerable.Repeat(BoneWeight4.One(0), quad.VertexCount).ToArray();
        quad.BindPoses = [root.Transform.LocalToWorldMatrix * arm.Transform.WorldToLocalMatrix];
        skinned.SharedMesh = quad;
        skinned.Bones = [arm.Transform];
        return (skinned, quad, arm.Transform);
    }

    /// <summary>
    /// On the GPU path the draw carries the shared mesh itself plus an array of shape weights, and
    /// the outline query hands out the same array, so body and outline cannot bend differently.
    /// </summary>
    [Fact]
    public void A_skinned_draw_leaves_its_blend_shapes_to_the_gpu_with_its_weights_while_cpu_readers_see_them_applied()
    {
        var (host, world, _) = Scene();
        using var __ = host;
        var (skinned, quad, _) = LiftingQuad(host);
        // The frame is defined at weight 100 with a 1 m lift, so weight 50 lifts by 0.5 m.
        skinned.SetBlendShapeWeight(0, 50);

        host.StepFrame();
        var draw = Assert.Single(world.Views[0].Opaque);
        Assert.Same(quad, draw.Mesh);
        Assert.Equal(50f, Assert.IsType<float[]>(draw.Shapes)[0]);
        Assert.True(skinned.TryGetSkinnedDraw(out var outlined, out _, out var outlineShapes));
        Assert.Same(quad, outlined);
        Assert.Same(draw.Shapes, outlineShapes);

        // What reads the posed mesh on the CPU still finds the shape applied.
        var posed = new Vector3[quad.VertexCount];
        skinned.SkinVertices(posed, default);
        // The quad's lower edge goes from -0.5 to 0. The bones shift only X and Z here, so the
        // height comes from the blend shape alone.
        Assert.Equal(0.5f - 0.5f, posed.Min(p => p.Y), 3);

        // Unweighted, the draw carries no weights.
        skinned.SetBlendShapeWeight(0, 0);
        host.StepFrame();
        Assert.Null(Assert.Single(world.Views[0].Opaque).Shapes);
    }

    [Fact]
    public void A_skinned_mesh_is_drawn_with_its_bones_palette_and_its_blend_shapes_baked_where_the_gpu_does_not_blend()
    {
        var (host, world, _) = Scene();
        using var __ = host;
        // Switches to the CPU path before the first frame: the draw then holds a baked copy of the
        // mesh and null shapes, while the bones still travel as a matrix palette.
        world.BlendShapesOnGpu = false;
        var root = host.CreateObject("Rig");
        root.Transform.Position = new Vector3(0, 0, 6);
        var arm = host.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var skinned = root.AddComponent<SkinnedMeshRenderer>();

        // A quad in the rig's space, every vertex on the arm; the arm's bind pose is where it stands now.
        var face = PrimitiveMeshes.Create(PrimitiveType.Quad);
        var deltas = new Vector3[face.VertexCount];
        Array.Fill(deltas, new Vector3(0, 1, 0));
        face.AddBlendShapeFrame("Smile", 100, deltas);
        face.BoneWeights = Enumerable.Repeat(BoneWeight4.One(0), face.VertexCount).ToArray();
        face.BindPoses = [root.Transform.LocalToWorldMatrix * arm.Transform.WorldToLocalMatrix];
        skinned.SharedMesh = face;
        skinned.Bones = [arm.Transform];
        skinned.SetBlendShapeWeight(0, 50);

        host.StepFrame();
        var draw = Assert.Single(world.Views[0].Opaque);
        Assert.NotNull(draw.Skin);
        Assert.Null(draw.Shapes);
        Assert.Equal(0.5f - 0.5f, draw.Mesh.Bounds.Min.Y, 3); // the quad (-0.5..0.5) moved up by half a metre
        // The palette entry is the bind pose followed by the arm's world matrix: -1 + 1 in X and 6
        // in Z, so an arm still in its bind position puts the quad just where the rig stands.
        Assert.Equal(new Vector3(0, 0, 6), Vector3.Transform(Vector3.Zero, draw.Skin![0]));

        // A new weight is baked over the same copy from the shared mesh, not over the last bake.
        skinned.SetBlendShapeWeight(0, 100);
        // The baked mesh is reused as the same object, so its first bounds had to be checked
        // before this step overwrites them. From the shared mesh the edge is -0.5 + 1 = 0.5;
        // baking over the earlier result would give 0 + 1 = 1.
        host.StepFrame();
        var rebaked = Assert.Single(world.Views[0].Opaque).Mesh;
        Assert.Same(draw.Mesh, rebaked);
        Assert.Equal(0.5f, rebaked.Bounds.Min.Y, 3);
        // Baking must leave the shared mesh as it was, or the lift would add up and reach other
        // users of that mesh.
        Assert.Equal(-0.5f, face.Bounds.Min.Y, 3);

        // The arm moves 1 m beyond its bind position, so the rig origin lands at X = 1 instead of
        // 2: only the difference from the bind pose moves vertices.
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        host.StepFrame();
        Assert.Equal(new Vector3(1, 0, 6), Vector3.Transform(Vector3.Zero, world.Views[0].Opaque.Single().Skin![0]));
        // Bounds follow both bone and shape. The quad is now centred on (1, 1, 6), and the tested
        // point lies on its lower edge.
        Assert.True(skinned.Bounds.Contains(new Vector3(1, 0.5f, 6)));
    }

    /// <summary>
    /// A baked copy belongs to its source mesh, not just to the renderer. Reusing one copy for both
    /// meshes would show the wrong colours or triangles, even though their vertex counts agree.
    /// </summary>
    [Fact]
    public void Swapped_body_meshes_each_draw_their_own_baked_copy_and_a_mesh_seen_before_is_not_copied_again()
    {
        var (host, world, _) = Scene();
        using var __ = host;
        // The baked copies are the CPU path of blend shapes.
        world.BlendShapesOnGpu = false;
        var root = host.CreateObject("Rig");
        root.Transform.Position = new Vector3(0, 0, 6);
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        Mesh Body(Color colour, bool flipped)
        {
            var mesh = PrimitiveMeshes.Create(PrimitiveType.Quad);
            mesh.Colors = Enumerable.Repeat(colour, mesh.VertexCount).ToArray();
            if (flipped)
            {
                // Reversing the whole index list gives this mesh different index data from its
                // twin, so the comparison in the loop can tell them apart.
                mesh.Triangles = mesh.Triangles.Reverse().ToArray();
            }

            mesh.AddBlendShapeFrame("Fat", 100, Enumerable.Repeat(new Vector3(0, 1, 0), mesh.VertexCount).ToArray());
            mesh.BoneWeights = Enumerable.Repeat(BoneWeight4.One(0), mesh.VertexCount).ToArray();
            // The bone is the rig's own root, so the two matrices cancel out and the bind pose is
            // the identity.
            mesh.BindPoses = [root.Transform.LocalToWorldMatrix * root.Transform.WorldToLocalMatrix];
            return mesh;
        }

        // Two meshes of one vertex count but their own colours and triangles, as the body sets of one character.
        var red = Body(Color.Red, flipped: false);
        var blue = Body(Color.Blue, flipped: true);
        skinned.Bones = [root.Transform];
        var copies = new Dictionary<Mesh, Mesh>();
        // Each mesh comes up twice: the first round makes the copies, the second must find them
        // again.
        foreach (var mesh in new[] { red, blue, red, blue })
        {
            skinned.SharedMesh = mesh;
            skinned.SetBlendShapeWeight(0, 100);
            host.StepFrame();
            var drawn = Assert.Single(world.Views[0].Opaque).Mesh;
            Assert.Equal(mesh.ColorData[0], drawn.ColorData[0]);
            Assert.Equal(mesh.IndexData.ToArray(), drawn.IndexData.ToArray());
            Assert.Equal(0.5f, drawn.Bounds.Min.Y, 3);
            // On a mesh's first visit the lookup falls back to the drawn mesh itself and passes;
            // on the second it returns the remembered copy, which must be the same object.
            Assert.Same(copies.GetValueOrDefault(mesh, drawn), drawn);
            copies[mesh] = drawn;
        }
    }

    [Fact]
    public void Lod_group_shows_one_level_by_size_on_screen()
    {
        var (host, _, camera) = Scene();
        using var __ = host;
        var near = Box(host, "detailed", new Vector3(0, 0, 5));
        var far = Box(host, "simple", new Vector3(0, 0, 5));
        var lod = near.SceneObject.AddComponent<LodGroup>();
        // A level shows while the size on screen reaches its threshold: 0.3 for the detailed box
        // and 0.05 for the simple one. Below the last threshold the level is -1 and neither is
        // drawn.
        lod.SetLods(new Lod(0.3f, [near]), new Lod(0.05f, [far]));
        (float Z, int Level)[] cases = [(2f, 0), (8f, 1), (60f, -1)];
        foreach (var (z, level) in cases)
        {
            // Both boxes move together, so distance decides the level and not a difference in
            // their places.
            near.Transform.Position = far.Transform.Position = new Vector3(0, 0, z);
            host.StepFrame();
            Assert.Equal(level, lod.CurrentLod);
            Assert.Equal(level == 0, near.IsVisible);
            Assert.Equal(level == 1, far.IsVisible);
        }

        // The boxes still stand at Z = 60, where the size alone would hide both, so visibility
        // here can come only from the forced level.
        lod.ForceLod(0);
        host.StepFrame();
        Assert.True(near.IsVisible);
    }

    [Fact]
    public void Culling_group_reports_visibility_and_distance_band_changes()
    {
        var (host, _, _) = Scene();
        using var __ = host;
        using var group = new CullingGroup(host.Host);
        var spheres = new[] { new BoundingSphere(new Vector3(0, 0, 5), 1), new BoundingSphere(new Vector3(0, 0, -5), 1) };
        group.SetBoundingSpheres(spheres);
        // Two thresholds make three bands: 0 up to 10 m, 1 up to 30 m and 2 beyond.
        group.SetBoundingDistances([10, 30]);
        group.SetDistanceReferencePoint(Vector3.Zero);
        var events = new List<CullingGroupEvent>();
        group.StateChanged += events.Add;

        host.StepFrame();
        // Slots start hidden in band 0. The sphere behind the camera is hidden and 5 m away, so it
        // has not changed and raises no event.
        var e = Assert.Single(events);
        Assert.True(e.HasBecomeVisible && e.Index == 0 && e.CurrentDistance == 0);
        Assert.False(group.IsVisible(1));

        events.Clear();
        // The array is changed in place without a second SetBoundingSpheres call, and the group
        // reads the new values at the next frame.
        spheres[0] = new BoundingSphere(new Vector3(0, 0, 20), 1);
        spheres[1] = new BoundingSphere(new Vector3(0, 0, -50), 1);
        host.StepFrame();
        Assert.Equal(2, events.Count);
        Assert.Equal(1, group.GetDistance(0));
        Assert.Equal(2, group.GetDistance(1));   // beyond the last threshold
        // Both events come from the bands alone, 0 to 1 and 0 to 2; neither sphere changes its
        // visibility.
        Assert.True(events.All(ev => ev.IsVisible == ev.WasVisible));

        var visible = new int[2];
        Assert.Equal(1, group.QueryIndices(true, visible, 0));
        Assert.Equal(0, visible[0]);
        events.Clear();
        host.StepFrame();
        Assert.Empty(events);

        // A slot handed to another owner reports relative to the state it is given.
        group.SetState(0, visible: false, distanceBand: 1);
        host.StepFrame();
        e = Assert.Single(events);
        Assert.True(e.Index == 0 && e.HasBecomeVisible && e.PreviousDistance == 1);
        group.SetState(5, true, 0);   // outside the array: ignored
    }

    [Fact]
    public void Particles_burst_live_out_their_lifetime_and_respect_the_cap()
    {
        using var host = new HeadlessHost();
        var ps = host.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Looping = false;
        ps.Duration = 1;
        ps.StartLifetime = (0.5f, 0.5f);
        ps.Bursts.Add(new ParticleBurst(0, 30));
        // The burst asks for 30, but the cap cuts it to 20.
        ps.MaxParticles = 20;
        ps.Play();
        host.StepFrame();
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        // About 1.1 s have passed by now, more than the 1 s duration, so the system that does not
        // loop has ended. After 0.6 s its particles were gone, yet the system itself was still
        // within its run.
        host.StepSeconds(0.5f);
        Assert.False(ps.IsPlaying);

        // Stop lets the living particles finish; clear removes them.
        ps.RateOverTime = 100;
        ps.Looping = true;
        ps.Play();
        host.StepSeconds(0.2f);
        var alive = ps.ParticleCount;
        Assert.True(alive > 0);
        ps.Stop();
        host.StepFrame();
        // Nothing new is born after Stop, so the count cannot rise. The particles are little more
        // than 0.2 s old with 0.5 s to live, so some must remain.
        Assert.InRange(ps.ParticleCount, 1, alive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Command_buffer_clears_reach_render_textures_headless()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Host);
        var rt = new RenderTexture(64, 64);
        var cb = new CommandBuffer("Paint");
        cb.SetRenderTarget(rt);
        cb.ClearRenderTarget(true, true, new Color(1, 1, 1, 0));
        cb.DrawMesh(PrimitiveMeshes.Get(PrimitiveType.Quad), Matrix4x4.Identity, RenderWorld.DefaultMaterial);
        world.ExecuteCommandBuffer(cb);
        // The world keeps its own list of executed commands: clearing the buffer here still leaves
        // the three, target, clear and draw, to be counted below.
        cb.Clear();
        Assert.Equal(new Color(1, 1, 1, 0), rt.ClearColor);
        ReadbackResult? result = null;
        // The callback runs during the next StepFrame, so the result stays null until then.
        world.RequestReadback(rt, r => result = r);
        host.StepFrame();
        Assert.Equal(3, world.Commands.Count);
        // Headless, a read-back answers at the next collection with the cleared pixels.
        Assert.True(result is { HasError: false, Width: 64, Height: 64 });
        // The clear colour (1, 1, 1, 0) comes back as one byte per channel, in the order red,
        // green, blue, alpha.
        Assert.Equal([255, 255, 255, 0], result!.Value.Data[..4]);
    }
}
