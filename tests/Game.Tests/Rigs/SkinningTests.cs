/*
 * Checks the welded skins of the rigs from weights to drawing: valid bone weights, deformation by
 * bones and blend shapes, bounds, levels of detail, raycasts, fallback for broken data, hair and
 * outline. Many tests turn a bone or set a weight by hand, then call SkinVertices, which fills a
 * buffer with world positions that can be compared directly. Tests that step frames after posing
 * by hand turn the animator off first, so that it can't write over the pose. Others find one
 * part's vertices inside the welded mesh by adding up the vertex counts of the parts before it.
 */
using System.Numerics;
using Effects;
using Veltrane.Actors;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Rigs;

public sealed class SkinningTests
{
    [Theory]
    [MemberData(nameof(RigTests.RigNames), MemberType = typeof(RigTests))]
    public void Every_vertex_of_a_welded_skin_has_weights_summing_to_one_on_bones_of_its_rig(string name)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var rig = RigTests.TemplateOf(name).Instantiate(host.Scene).GetComponent<CharacterRig>()!;
        foreach (var renderer in new[] { rig.HeadRenderer!, rig.BodyRenderer! })
        {
            var mesh = renderer.SharedMesh!;
            Assert.True(renderer.IsSkinned);
            // The arrays run in parallel: one weight entry for each vertex, and one bind pose for
            // each bone of the renderer.
            Assert.Equal(mesh.VertexCount, mesh.BoneWeightData.Length);
            Assert.Equal(renderer.Bones.Length, mesh.BindPoseData.Length);
            // The rig's own transform is accepted as a bone, because vertices may be bound to the
            // root as well as to something below it.
            Assert.All(renderer.Bones, b => Assert.True(b == rig.Transform || b.IsChildOf(rig.Transform)));
            foreach (var w in mesh.BoneWeightData)
            {
                Assert.Equal(1f, w.Sum, 4);
                for (var slot = 0; slot < 4; slot++)
                {
                    Assert.InRange(w.WeightAt(slot), 0f, 1f);
                    // Slots with zero weight are checked too, so even an unused slot must hold a
                    // valid bone index.
                    Assert.InRange(w.BoneAt(slot), 0, renderer.Bones.Length - 1);
                }
            }
        }

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Turning_the_forearm_by_90_degrees_moves_only_the_vertices_weighted_to_it_and_bends_the_elbow_without_tearing()
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        var body = rig.BodyRenderer!;
        var mesh = body.SharedMesh!;
        var before = new Vector3[mesh.VertexCount];
        body.SkinVertices(before, default);
        var lowerArm = rig.Animator.GetBoneTransform(HumanBone.LeftLowerArm)!;
        // No frame is stepped between the two skinnings, so this rotation is the only difference
        // between the before and after positions.
        lowerArm.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var after = new Vector3[mesh.VertexCount];
        body.SkinVertices(after, default);

        // The bones below the elbow: the lower arm, the hand and the parts hanging on them.
        var moved = body.Bones.Select(b => b == lowerArm || b.IsChildOf(lowerArm)).ToArray();
        var weights = mesh.BoneWeightData;
        var movedCount = 0;
        var blended = 0;
        for (var i = 0; i < before.Length; i++)
        {
            var w = weights[i];
            // The part of the vertex's weight that belongs to the turned bones. A vertex with 0.7
            // on the upper arm and 0.3 on the forearm gets 0.3.
            var share = 0f;
            for (var slot = 0; slot < 4; slot++)
            {
                share += moved[w.BoneAt(slot)] ? w.WeightAt(slot) : 0f;
            }

            var distance = Vector3.Distance(before[i], after[i]);
            // An exact comparison works here: when no slot is on a turned bone, only zeros are
            // added up.
            if (share == 0f)
            {
                Assert.True(distance < 1e-5f, $"vertex {i} moved {distance} m without weight on the forearm");
            }
            else
            {
                movedCount++;
                // The least distance grows with the share, since a lightly weighted vertex moves
                // less. A share of 0.3 must move more than 0.3 mm.
                Assert.True(distance > share * 1e-3f, $"vertex {i} weighted {share} to the forearm did not move");
                if (share < 1f)
                {
                    blended++;
                    // Shared between both sides of the elbow: it moves less than a vertex of the forearm at its distance.
                    Assert.True(distance < 0.2f);
                }
            }
        }

        // Without these two counts the loop would also pass on a mesh with no vertices on the
        // forearm or none shared across the elbow.
        Assert.True(movedCount > 50);
        Assert.True(blended > 5, "the elbow has no blended vertices");
    }

    [Fact]
    public void Fat_at_full_weight_widens_the_waist_by_the_authored_share_and_blends_linearly()
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        var body = rig.BodyRenderer!;
        var parts = rig.SkinPartsOf(body);
        var belly = parts.First(p => p.SceneObject.Name == "Belly");
        // Adds up the vertices of the parts welded before the belly to find where its own block
        // starts.
        var first = parts.TakeWhile(p => p != belly).Sum(p => PrimitiveMeshes.Get(RigRenderers.TypeOf(p.Shape)).VertexCount);
        var count = PrimitiveMeshes.Get(RigRenderers.TypeOf(belly.Shape)).VertexCount;
        var fat = body.SharedMesh!.GetBlendShapeIndex("Fat");
        Assert.True(fat >= 0 && body.SharedMesh.GetBlendShapeIndex("Kach") >= 0);

        // Sets the weight and leaves it set, so each call must pass the weight it wants. The width
        // is the spread of world X over the belly's vertices alone, so a widening elsewhere on the
        // body doesn't count.
        float Width(float weight)
        {
            body.SetBlendShapeWeight(fat, weight);
            var posed = new Vector3[body.SharedMesh!.VertexCount];
            body.SkinVertices(posed, default);
            var xs = posed.Skip(first).Take(count).Select(p => p.X).ToArray();
            return xs.Max() - xs.Min();
        }

        var rest = Width(0f);
        // The authored value is the fraction added to the width at full weight. With a share of
        // 0.4 the belly is 1.4 times as wide at weight 100 and 1.2 times at 50, which is what
        // blending linearly means here.
        var share = HumanRig.Builds.First(b => b.Part == "Belly").Fat.X;
        Assert.Equal(belly.Size.X, rest, 3);
        Assert.Equal(rest * (1f + share), Width(100f), 3);
        Assert.Equal(rest * (1f + share / 2f), Width(50f), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_s_bounds_hold_its_posed_body_when_an_arm_is_raised(int level)
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        // Raised before the bounds are read, because the bounds have to follow the current pose
        // and not the one the mesh was built in.
        rig.Animator.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation = Quat.Euler(0f, 0f, 170f);
        var body = rig.LevelsOf(rig.BodyRenderer!)[level];
        var posed = new Vector3[body.SharedMesh!.VertexCount];
        body.SkinVertices(posed, default);
        var bounds = body.Bounds;
        // A tenth of a millimetre of slack, since a vertex lying exactly on a face of the box
        // could fall outside it by rounding.
        bounds.Expand(1e-4f);
        Assert.All(posed, p => Assert.True(bounds.Contains(p), $"{p} outside {bounds}"));
        // Confirms that the pose really stretches the body upwards; with the arm still hanging,
        // the containment check would prove little.
        Assert.True(posed.Max(p => p.Y) > 1.9f, "the raised arm reaches above the head");
    }

    [Fact]
    public void A_level_of_detail_switches_at_its_distance_to_coarser_meshes()
    {
        using var host = new HeadlessHost();
        var cam = host.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        var heads = rig.LevelsOf(rig.HeadRenderer!);
        Assert.Equal(3, heads.Count);
        Assert.True(heads[0].SharedMesh!.VertexCount > heads[1].SharedMesh!.VertexCount);
        Assert.True(heads[1].SharedMesh!.VertexCount > heads[2].SharedMesh!.VertexCount);
        // A shape keeps its index across the levels, so one index can address the same shape on
        // each of them.
        Assert.Equal(heads[0].SharedMesh!.GetBlendShapeIndex("Fat"), heads[2].SharedMesh!.GetBlendShapeIndex("Fat"));
        // One distance inside the range of each level, nearest first. The exact switching
        // distances aren't pinned, only that they lie between 3 and 9 m and between 9 and 30 m.
        foreach (var (distance, expected) in new[] { (3f, 0), (9f, 1), (30f, 2) })
        {
            cam.Transform.Position = new Vector3(0f, 1f, -distance);
            cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
            host.StepFrame();
            Assert.Equal(expected, rig.LodGroup!.CurrentLod);
            for (var l = 0; l < heads.Count; l++)
            {
                // Head and body must switch together: at each distance one level of each is shown
                // and the other two are hidden.
                Assert.Equal(l != expected, heads[l].HiddenByLod);
                Assert.Equal(l != expected, rig.LevelsOf(rig.BodyRenderer!)[l].HiddenByLod);
            }
        }
    }

    [Fact]
    public void A_raycast_hits_the_posed_skinned_arm_where_it_is_drawn()
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        var arm = rig.Animator.GetBoneTransform(HumanBone.RightUpperArm)!;
        arm.LocalRotation = Quat.Euler(0f, 0f, 180f);
        var raycaster = rig.SceneObject.AddComponent<SkinnedMeshRaycaster>();
        raycaster.skinnedMeshRenderer = rig.BodyRenderer;

        // Along z through the middle of the raised upper arm, which now points up from the shoulder.
        var elbow = rig.Animator.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        var middle = (arm.Position + elbow) * 0.5f;
        // Makes sure the arm points up; otherwise the first ray could hit an arm that never moved.
        Assert.True(elbow.Y > arm.Position.Y + 0.2f);
        raycaster.ScheduleRaycast(new Ray(middle + new Vector3(0f, 0f, -1f), Vector3.UnitZ));
        raycaster.ScheduleRaycast(new Ray(arm.Position + new Vector3(0.15f, -0.25f, -1f), Vector3.UnitZ));
        // Scheduling only queues the rays. The results are read after two ticks and come in the
        // order the rays were scheduled.
        raycaster.Tick();
        raycaster.Tick();
        var hits = raycaster.LastResults;
        Assert.Equal(1, hits[0].hit);
        // The ray starts 1 m in front of the arm's centre line, so it meets the surface at 1 m
        // less the arm's thickness there. The range allows up to 0.2 m for that.
        Assert.InRange(hits[0].distance, 0.8f, 1f);
        Assert.Equal(0, hits[1].hit); // where the arm hung before it was raised
    }

    /// <summary>
    /// Each case pairs a piece of text that the logged error must contain with the change that
    /// breaks the skin.
    /// </summary>
    public static TheoryData<string, Action<Mesh, SkinnedMeshRenderer>> BrokenSkins => new()
    {
        { "sum to 0.5", (m, _) => m.BoneWeights = m.BoneWeights.Select(w => w with { Weight0 = w.Weight0 - 0.5f }).ToArray() },
        { "outside its", (m, _) => m.BoneWeights = m.BoneWeights.Select(w => w with { Bone0 = 500 }).ToArray() },
        { "2 bone weights for", (m, _) => m.BoneWeights = m.BoneWeights[..2] },
        {
            // A shape read from stored data with another vertex count, weighted in: it is left out, nothing throws.
            "blend shape 'Stored' has 3 vertices, the mesh", (m, r) =>
            {
                m.AddBlendShape(new BlendShape("Stored", 100f, new Vector3[3], new Vector3[3]));
                r.SharedMesh = m;
                // An added shape goes to the end of the list, so its index is the count less one.
                r.SetBlendShapeWeight(m.BlendShapeCount - 1, 100f);
            }
        },
    };

    [Theory]
    [MemberData(nameof(BrokenSkins))]
    public void A_broken_skin_is_logged_once_naming_the_mesh_and_drawn_at_its_rest_pose(string expected, Action<Mesh, SkinnedMeshRenderer> breakIt)
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        var body = rig.BodyRenderer!;
        var mesh = body.SharedMesh!;
        // Opened after the rig is built, so that the single expected error can only come from the
        // broken skin.
        using var log = Log.Capture();
        breakIt(mesh, body);
        Assert.False(body.IsSkinned);
        // Asked twice on purpose: the second call must give the same answer without logging the
        // error again.
        Assert.False(body.IsSkinned);
        var error = Assert.Single(log.Errors);
        Assert.Contains(mesh.Name, error);
        Assert.Contains(expected, error);
        Assert.Contains("rest pose", error);

        var posed = new Vector3[mesh.VertexCount];
        body.SkinVertices(posed, default);
        // At the rest pose the bones play no part, so a vertex lands where the renderer's own
        // matrix puts it.
        var root = body.Transform.LocalToWorldMatrix;
        Assert.Equal(Vector3.Transform(mesh.VertexData[0], root), posed[0]);
        host.StepFrames(2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hair_capsule_follows_the_head_and_shakes_only_with_fake_physics(bool fakePhysics)
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Build(host.Scene.CreateObject("Visitor"), HumanLook.Visitor);
        // The animator would otherwise pose the neck again on the next frame and undo the bend set
        // below.
        rig.Animator.Enabled = false;
        var grow = rig.HeadRenderer!.SceneObject.AddComponent<HairGrowRotation>();
        grow._animator = rig.Animator;
        grow._renderer = rig.HeadRenderer;
        grow._offset = new Vector3(0f, 0.05f, 0f);
        grow._useFakePhysic = fakePhysics;
        // Set very high so that the shake shows within the single frame that the test steps.
        grow._shakeLerpSpeed = 1000f;
        host.StepFrame();
        var material = rig.HeadRenderer.SharedMaterial!;
        var root = rig.HeadRenderer.Transform;
        Vector3 Point() => new(material.GetVector(HairGrowRotation.HairCapsulePointId).X, material.GetVector(HairGrowRotation.HairCapsulePointId).Y, material.GetVector(HairGrowRotation.HairCapsulePointId).Z);
        // The material holds the point in the renderer's local space. While the head is unbent,
        // the offset can simply be added in world space; after the bend it has to go through the
        // head's matrix, as below.
        Assert.Equal(Vector3.Transform(rig.Head!.Position + new Vector3(0f, 0.05f, 0f), root.WorldToLocalMatrix).Y, Point().Y, 3);

        // The neck bends forward: the capsule's base and axis go with the head, and the head's move is a shake.
        rig.Animator.GetBoneTransform(HumanBone.Neck)!.LocalRotation = Quat.Euler(40f, 0f, 0f);
        host.StepFrame();
        grow.Process();
        var expected = Vector3.Transform(Vector3.Transform(new Vector3(0f, 0.05f, 0f), rig.Head.LocalToWorldMatrix), root.WorldToLocalMatrix);
        Assert.True(Vector3.Distance(expected, Point()) < 1e-3f);
        var axis = material.GetVector(HairGrowRotation.HairCapsuleAxisId);
        // A unit axis that points up has a Z of 0; tilted forward by 40 degrees it has sin 40,
        // about 0.64, which clears the limit.
        Assert.True(axis.Z > 0.5f, $"the axis {axis} leans forward with the head");
        var shake = material.GetVector(HairGrowRotation.HairShakeOffsetId);
        if (fakePhysics)
        {
            Assert.True(shake.Z > 0f, $"the shake {shake} follows the head's move");
        }
        else
        {
            Assert.Equal(Vector4.Zero, shake);
        }
    }

    [Fact]
    public void An_outlined_character_is_drawn_with_its_own_skins_palettes_and_face_weights_without_allocating_a_pose_per_frame()
    {
        using var host = new HeadlessHost();
        host.LoadScene("outline", _ => { });
        var root = host.CreateObject("Visitor");
        var rig = HumanRig.Build(root, HumanLook.Visitor);
        rig.Animator.Enabled = false;
        // The outline is added while its object is inactive, so it becomes active together with
        // the root once it is in place.
        root.SetActive(false);
        var outline = root.AddComponent<OutlineRendererAlternative>();
        root.SetActive(true);
        host.StepFrame();
        outline.Activate();
        // Warm-up frames, so that buffers created on first use aren't counted in the measurement
        // below.
        host.StepFrames(30);
        var arm = rig.Animator.GetBoneTransform(HumanBone.RightUpperArm)!;

        long allocated = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            // The arm and the smile change on each frame, so a pose can't simply be reused. Both
            // changes are made before the counter is read, which leaves only the frame itself
            // measured.
            arm.LocalRotation = Quat.Euler(0f, 0f, 3f * frame);
            rig.Face.SetBlendShapeWeight("Smile", 10f + frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var pass = RenderWorld.Of(host.Host).OutlinePass;
        foreach (var renderer in new[] { rig.HeadRenderer!, rig.BodyRenderer! })
        {
            Assert.True(renderer.TryGetSkinnedDraw(out var mesh, out var palette, out var shapes));
            Assert.Same(renderer.SharedMesh, mesh);
            // Draws are matched by the palette object itself, so they count only if the outline
            // uses the same instance as the renderer and not an equal copy.
            var draws = pass.Where(d => ReferenceEquals(d.Skin, palette)).ToList();
            // These two checks must come with the ones below, which would also pass on an empty
            // list.
            Assert.Contains(draws, d => d.Step == OutlinePassStep.Mask);
            Assert.Contains(draws, d => d.Step == OutlinePassStep.Fill);
            Assert.All(draws, d => Assert.Same(mesh, d.Mesh));
            Assert.All(draws, d => Assert.Same(shapes, d.Shapes));
        }

        // The smile is a shape of the head that the outline's shader applies as the head's does.
        Assert.True(rig.HeadRenderer!.TryGetSkinnedDraw(out _, out _, out var headShapes));
        // The last of the 20 frames set the weight to 10 + 19 = 29.
        Assert.Equal(29f, headShapes![FaceRig.FirstShapeOf(rig.HeadRenderer.SharedMesh!) + FaceShapes.Names.ToList().IndexOf("Smile")]);

        Assert.DoesNotContain(pass, d => d.Skin == null && d.Mesh.Name.Contains("Pose"));

        // The hidden levels of detail are not outlined with the shown one.
        foreach (var hidden in rig.LevelsOf(rig.HeadRenderer!).Skip(1).Concat(rig.LevelsOf(rig.BodyRenderer!).Skip(1)))
        {
            Assert.True(hidden.HiddenByLod);
            Assert.DoesNotContain(pass, d => d.Mesh == hidden.SharedMesh);
        }

        Assert.Equal(0, allocated);
    }
}
