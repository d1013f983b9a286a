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

    [Fact]
    public void Two_renderers_of_one_skeleton_merge_per_bone_with_each_bone_once()
    {
        var hip = Bone("hip", Vector3.Zero);
        var head = Bone("head", new Vector3(0, 1, 0));
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var a = _h.CreateObject("a").AddComponent<SkinnedMeshRenderer>();
        var b = _h.CreateObject("b").AddComponent<SkinnedMeshRenderer>();
        a.AddRigidPart(hip, cube);
        a.AddRigidPart(head, cube);
        b.AddRigidPart(hip, cube, null, Matrix4x4.CreateTranslation(0.5f, 0, 0));

        var parts = VTBatcher.CreateSingleSkinnedBatch([a, b], hip, out var bones);

        Assert.Equal([hip, head], bones);
        Assert.Equal(2, parts.Count);
        Assert.Equal(cube.VertexCount * 2, parts[0].Mesh.VertexCount);
        Assert.Equal(1f, parts[0].Mesh.Bounds.Max.X, 4);
    }

    [Fact]
    public void A_rigid_mesh_keeps_its_colours_and_uvs_and_binds_to_the_first_of_two_equally_near_bones()
    {
        var left = Bone("left", new Vector3(-1, 0, 0));
        var right = Bone("right", new Vector3(1, 0, 0));
        var skinned = _h.CreateObject("body").AddComponent<SkinnedMeshRenderer>();
        skinned.Bones = [left, right];
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube).Clone("painted");
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        var prop = _h.CreateObject("prop");
        var r = prop.AddComponent<MeshRenderer>();
        r.Mesh = mesh;

        var added = VTBatcher.AttachRegularMeshesToSkinned(skinned, [r], left, out var bones);

        Assert.Same(left, added.Single().Bone);
        Assert.Equal(Color.Red, added[0].Mesh.Colors[3]);
        Assert.Equal(mesh.Uv[5], added[0].Mesh.Uv[5]);
        Assert.Equal(Vector3.Zero, added[0].WorldMatrix.Translation);
        Assert.True(r.ForceRenderingOff);
        Assert.Same(skinned.Bones, bones);
    }

    [Fact]
    public void Without_bones_a_converted_copy_binds_to_its_own_transform_with_an_identity_pose()
    {
        var t = Bone("thing", new Vector3(3, 0, 0));
        var copy = VTBatcher.ConvertToSkinnedMeshSlow(PrimitiveMeshes.Get(PrimitiveType.Cube), [], t, out var bone);
        Assert.Same(t, bone);
        Assert.True(copy.Offset.IsIdentity);
        Assert.EndsWith("_Skinned", copy.Mesh.Name);
    }
}
