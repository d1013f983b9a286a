/*
 * Checks the merging of skinned meshes, the binding of rigid meshes to a skeleton, and the vertex
 * layout used for skins. Helpers place bones in the scene and build cubes whose vertices take
 * turns among them, with bind poses taken from where the bones stand at that moment. Bones must
 * therefore be positioned before a skin is built on them, and moving one later poses the mesh. The
 * merges are static calls that return the mesh and hand back the bone list its weights refer to.
 */
using System.Numerics;
using Veltrane.Batcher;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class SkinnedMergeTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public SkinnedMergeTests() => _h.LoadScene("skin", _ => { });

    public void Dispose() => _h.Dispose();

    private Transform Bone(string name, Vector3 position)
    {
        var b = _h.CreateObject(name).Transform;
        b.Position = position;
        return b;
    }

    // A cube skinned in the space of the world origin: every vertex on one of the given bones (in turn).
    private SkinnedMeshRenderer Skin(string name, Transform[] bones, bool colored = false)
    {
        // Cloned, because weights, bind poses and colours are written into the mesh.
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube).Clone(name);
        // With two bones, even vertices follow the first and odd ones the second, each with full
        // weight.
        mesh.BoneWeights = Enumerable.Range(0, mesh.VertexCount).Select(i => BoneWeight4.One(i % bones.Length)).ToArray();
        // The inverse of each bone's present placement, so at rest bone and bind pose cancel out
        // and vertices stay at their mesh positions.
        mesh.BindPoses = bones.Select(b => b.WorldToLocalMatrix).ToArray();
        if (colored)
        {
            mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        }

        var renderer = _h.CreateObject(name).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = bones;
        return renderer;
    }

    [Fact]
    public void Two_skins_of_one_skeleton_share_the_bones_whose_bind_poses_match_and_keep_colour_where_they_had_it()
    {
        var hip = Bone("hip", Vector3.Zero);
        var head = Bone("head", new Vector3(0, 1, 0));
        var hand = Bone("hand", new Vector3(1, 1, 0));
        var a = Skin("a", [hip, head], colored: true);
        // Overlaps a by the head bone, which is index 1 in a but 0 in b, so b's indices must be
        // remapped to 1 and 2.
        var b = Skin("b", [head, hand]);

        var merged = VTBatcher.CreateSingleSkinnedBatch([a, b], hip, out var bones);

        Assert.Equal([hip, head, hand], bones);
        Assert.Equal(3, merged.BindPoseData.Length);
        var n = a.SharedMesh!.VertexCount;
        var w = merged.BoneWeightData;
        Assert.Equal(2 * n, w.Length);
        Assert.Equal(new BoneWeight4(1, 0, 0, 0, 1f, 0f, 0f, 0f), w[1]); // a's head, one bone in the first slot
        Assert.Equal(1, w[n].Bone0); // b's head is the same entry
        Assert.Equal(2, w[n + 1].Bone0);
        Assert.Equal(Color.Red, merged.ColorData[0]);
        // A colourless source gets transparent black, not white, once another source brings
        // colours.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), merged.ColorData[n]);
        // Null means that the merged mesh can be skinned with this many bones.
        Assert.Null(SkinnedMeshRenderer.SkinProblem(merged, bones.Count));
    }

    [Fact]
    public void A_rigid_mesh_binds_to_the_first_of_two_equally_near_bones_and_is_drawn_where_it_stood()
    {
        var left = Bone("left", new Vector3(-1, 0, 0));
        var right = Bone("right", new Vector3(1, 0, 0));
        var skinned = Skin("body", [left, right]);
        var prop = _h.CreateObject("prop");
        // Its distance to each bone is the root of 1 + 0.25, about 1.118; the tie goes to the
        // lower index, the left bone.
        prop.Transform.Position = new Vector3(0, 0.5f, 0);
        var r = prop.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);

        var merged = VTBatcher.AttachRegularMeshesToSkinned(skinned, [r], left, out var bones);

        // No bone is added, so the renderer's existing array goes on serving the merged mesh.
        Assert.Same(skinned.Bones, bones);
        // The rigid mesh is appended after the skin, so its first vertex has this index.
        var first = skinned.SharedMesh!.VertexCount;
        Assert.Equal(BoneWeight4.One(0), merged.BoneWeightData[first]);
        skinned.SharedMesh = merged;
        var posed = new Vector3[merged.VertexCount];
        skinned.SkinVertices(posed, default);
        // Binding must not move the prop: at rest the skinned vertex falls where its own transform
        // put it.
        Assert.Equal(Vector3.Transform(r.Mesh.VertexData[0], prop.Transform.LocalToWorldMatrix), posed[first]);

        // It follows its bone from now on.
        left.Position += Vector3.UnitY;
        skinned.SkinVertices(posed, default);
        // The prop's transform has not moved, so the bone's step of 1 is added to the expected
        // place by hand.
        Assert.Equal(Vector3.Transform(r.Mesh.VertexData[0], prop.Transform.LocalToWorldMatrix) + Vector3.UnitY, posed[first]);
    }

    [Fact]
    public void Without_bones_a_converted_copy_binds_to_its_own_transform_with_an_identity_pose()
    {
        var t = Bone("thing", new Vector3(3, 0, 0));
        var copy = VTBatcher.ConvertToSkinnedMeshSlow(PrimitiveMeshes.Get(PrimitiveType.Cube), [], t, out var bone);
        Assert.Same(t, bone);
        // The bone is the object's own transform, so mesh space and bone space coincide and no
        // correction is needed.
        Assert.True(copy.BindPoseData[0].IsIdentity);
        Assert.All(copy.BoneWeightData.ToArray(), w => Assert.Equal(BoneWeight4.One(0), w));
        Assert.EndsWith("_Skinned", copy.Name);
    }

    [Fact]
    public void A_mesh_without_weights_and_a_merge_past_the_bone_limit_are_logged_and_unknown_attributes_are_refused()
    {
        var hip = Bone("hip", Vector3.Zero);
        var rigid = PrimitiveMeshes.Get(PrimitiveType.Cube).Clone("rigid");
        using var log = Log.Capture();
        // The missing weights are logged and not thrown, so a mesh still comes back and has to be
        // tested for use by SkinProblem.
        var merged = VTBatcher.CreateSingleSkinnedBatch([rigid], [Matrix4x4.Identity], [hip], [0], [Matrix4x4.Identity], hip, out _);
        Assert.Contains("'rigid' has no bone weights", Assert.Single(log.Errors));
        Assert.NotNull(SkinnedMeshRenderer.SkinProblem(merged, 1)); // drawn at rest, with its own log line

        // Two bones over the limit.
        var many = Enumerable.Range(0, SkinnedMeshRenderer.MaxBones + 2).Select(i => Bone("b" + i, new Vector3(i, 0, 0))).ToArray();
        var skin = Skin("many", many);
        VTBatcher.CreateSingleSkinnedBatch([skin], hip, out var bones);
        // The list is not cut to the limit; the excess is reported as an error.
        Assert.Equal(many.Length, bones.Count);
        Assert.Contains($"more than the {SkinnedMeshRenderer.MaxBones}", log.Errors.Last());

        var e = Assert.Throws<NotImplementedException>(() => VTBatcher.CreateSkinnedAttribute(VertexAttributeFlags.Instancing));
        Assert.Equal("Attribute Instancing, not implemented", e.Message);
        var layout = VTBatcher.CreateSkinnedAttributes(new List<SkinnedAttribute>(), VertexAttributeFlags.Position | VertexAttributeFlags.Normal | VertexAttributeFlags.Tangent
            | VertexAttributeFlags.BlendWeight | VertexAttributeFlags.BlendIndices);
        // Position 12 bytes, normal 12 and tangent 16 make 40.
        Assert.Equal(40, layout.Where(a => a.Stream == 0).Sum(a => a.Size));
        // Four weights and four indices of 4 bytes each make 32, kept in a stream apart from the
        // geometry.
        Assert.Equal(32, layout.Where(a => a.Stream == 2).Sum(a => a.Size));
    }
}
