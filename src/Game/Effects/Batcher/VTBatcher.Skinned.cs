using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

// Skinned merges for renderers whose skin is rigid parts on bones: a merged skin is one mesh per bone and material.
public sealed partial class VTBatcher
{
    /// <summary>
    /// Merges the parts of <paramref name="skinnedRenderers"/> that share a skeleton: one mesh per bone and material,
    /// in the bone's space, with every attribute kept (a part without colour gets zero colour). <paramref name="batchedBones"/>
    /// lists each bone once, in first-use order; parts on destroyed bones are left out.
    /// </summary>
    public static List<BonePartMesh> CreateSingleSkinnedBatch(IReadOnlyList<SkinnedMeshRenderer> skinnedRenderers, Transform rootBone, out List<Transform> batchedBones)
    {
        var bones = new List<Transform>();
        var groups = new Dictionary<(Transform Bone, Material? Material), (List<Mesh> Meshes, List<Matrix4x4> Offsets)>();
        var order = new List<(Transform, Material?)>();
        foreach (var renderer in skinnedRenderers)
        {
            if (renderer == null || renderer.IsDestroyed)
            {
                continue;
            }

            foreach (var part in renderer.Parts)
            {
                if (part.Bone.SceneObject.IsDestroyed || part.Mesh.VertexCount == 0)
                {
                    continue;
                }

                if (!bones.Contains(part.Bone))
                {
                    bones.Add(part.Bone);
                }

                var key = (part.Bone, part.Material ?? renderer.SharedMaterial);
                if (!groups.TryGetValue(key, out var g))
                {
                    g = (new List<Mesh>(), new List<Matrix4x4>());
                    groups[key] = g;
                    order.Add(key);
                }

                g.Meshes.Add(part.Mesh);
                g.Offsets.Add(part.Offset);
            }
        }

        batchedBones = bones;
        var result = new List<BonePartMesh>(order.Count);
        foreach (var key in order)
        {
            var (meshes, offsets) = groups[key];
            var merged = new Mesh($"{key.Item1.SceneObject.Name} (Merged)");
            var layout = MeshMerge.Plan(meshes, meshes.Count);
            MeshMerge.Write(meshes, offsets, Matrix4x4.Identity, layout, layout.Flags, false, merged);
            result.Add(new BonePartMesh(key.Item1, merged, key.Item2, Matrix4x4.Identity));
        }

        return result;
    }

    /// <summary>
    /// Puts each rigid renderer's mesh on the nearest bone of <paramref name="skinnedMeshRenderer"/> (the first of equal
    /// distances; <paramref name="rootBone"/> without bones), keeping its colours and texture coordinates, and hides the
    /// rigid renderer. <paramref name="batchedBones"/> is the skinned renderer's bones, unchanged.
    /// </summary>
    public static List<RigidPart> AttachRegularMeshesToSkinned(SkinnedMeshRenderer skinnedMeshRenderer, IReadOnlyList<MeshRenderer> meshRenderersToAttach, Transform rootBone,
        out Transform[] batchedBones)
    {
        batchedBones = skinnedMeshRenderer.Bones;
        var added = new List<RigidPart>();
        foreach (var r in meshRenderersToAttach)
        {
            if (r == null || r.IsDestroyed || r.DrawnMesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var bone = Nearest(batchedBones, r.Transform.Position) ?? rootBone;
            var offset = r.Transform.LocalToWorldMatrix * bone.WorldToLocalMatrix;
            added.Add(skinnedMeshRenderer.AddRigidPart(bone, mesh, r.SharedMaterial, offset));
            r.ForceRenderingOff = true;
        }

        return added;
    }

    /// <summary>A copy of <paramref name="originalMesh"/> named "..._Skinned", bound to the bone nearest to <paramref name="meshTransform"/> (itself when none qualifies).</summary>
    public static BonePartMesh ConvertToSkinnedMeshSlow(Mesh originalMesh, IReadOnlyList<Transform> bones, Transform meshTransform, out Transform closestBone)
    {
        closestBone = Nearest(bones, meshTransform.Position) ?? meshTransform;
        return ConvertToSkinnedMeshSlow(originalMesh, closestBone, meshTransform);
    }

    /// <summary>The same, bound to <paramref name="rootBone"/>.</summary>
    public static BonePartMesh ConvertToSkinnedMeshSlow(Mesh originalMesh, Transform rootBone, Transform meshTransform) =>
        new(rootBone, originalMesh.Clone(originalMesh.Name + "_Skinned"), null, meshTransform.LocalToWorldMatrix * rootBone.WorldToLocalMatrix);

    private static Transform? Nearest(IReadOnlyList<Transform> bones, Vector3 position)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in bones)
        {
            if (b == null || b.SceneObject.IsDestroyed)
            {
                continue;
            }

            var d = Vector3.Distance(b.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }

        return best;
    }
}
