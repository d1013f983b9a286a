using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

// Skinned merges: skinned meshes of one skeleton into one skinned mesh (bones deduplicated by their bind poses),
// rigid meshes appended to a skinned mesh on their nearest bone, and a one-bone skinned copy of a rigid mesh.
public sealed partial class VTBatcher
{
    /// <summary>The merged skinned vertex: position, normal, tangent (stream 0), colour and texture channels (1), weights and indices (2).</summary>
    public static List<SkinnedAttribute> CreateSkinnedAttributes(List<SkinnedAttribute> list, VertexAttributeFlags flags)
    {
        list.Clear();
        foreach (var flag in BatcherUtils.VertexAttributeFlagsList)
        {
            if ((flags & flag) != 0)
            {
                list.Add(CreateSkinnedAttribute(flag));
            }
        }

        return list;
    }

    public static SkinnedAttribute CreateSkinnedAttribute(VertexAttributeFlags flag)
    {
        switch (flag)
        {
            case VertexAttributeFlags.Position:
            case VertexAttributeFlags.Normal:
                return new SkinnedAttribute(flag, "Float32", 3, 0);
            case VertexAttributeFlags.Tangent:
                return new SkinnedAttribute(flag, "Float32", 4, 0);
            case VertexAttributeFlags.Color:
                return new SkinnedAttribute(flag, "UNorm8", 4, 1);
            case VertexAttributeFlags.BlendWeight:
                return new SkinnedAttribute(flag, "Float32", 4, 2);
            case VertexAttributeFlags.BlendIndices:
                return new SkinnedAttribute(flag, "UInt32", 4, 2);
        }

        for (var channel = 0; channel < BatcherUtils.MergedUvChannels; channel++)
        {
            for (var d = 2; d <= 4; d++)
            {
                if (flag == BatcherUtils.TexCoordFlag(channel, d))
                {
                    return new SkinnedAttribute(flag, "Float32", d, 1);
                }
            }
        }

        throw new NotImplementedException("Attribute " + flag + ", not implemented");
    }

    /// <summary>
    /// Merges the shared meshes of <paramref name="skinnedRenderers"/> (one skeleton): their bones in order, each
    /// renderer's bones after the ones before it, their meshes' bind poses likewise.
    /// </summary>
    public static Mesh CreateSingleSkinnedBatch(IReadOnlyList<SkinnedMeshRenderer> skinnedRenderers, Transform rootBone, out List<Transform> batchedBones)
    {
        var meshes = new List<Mesh>();
        var matrices = new List<Matrix4x4>();
        var allBones = new List<Transform?>();
        var offsets = new List<int>();
        var bindPoses = new List<Matrix4x4>();
        foreach (var renderer in skinnedRenderers)
        {
            if (renderer.SharedMesh is not { } mesh)
            {
                continue;
            }

            meshes.Add(mesh);
            matrices.Add(renderer.Transform.LocalToWorldMatrix);
            offsets.Add(allBones.Count);
            allBones.AddRange(renderer.Bones);
            bindPoses.AddRange(mesh.BindPoseData.ToArray());
        }

        return CreateSingleSkinnedBatch(meshes, matrices, allBones, offsets, bindPoses, rootBone, out batchedBones);
    }

    /// <summary>
    /// A new skinned mesh holding <paramref name="meshes"/> in their bind space: bones whose bind poses hash alike
    /// are one bone (a bone whose transform is gone maps to the first); <paramref name="batchedBones"/> receives the
    /// unique bones, in the order of the mesh's bind poses and bone indices. Colours and texture channels a source
    /// lacks are zero; a source without bone weights is left unweighted (logged).
    /// </summary>
    public static Mesh CreateSingleSkinnedBatch(IReadOnlyList<Mesh> meshes, IReadOnlyList<Matrix4x4> matrices, IReadOnlyList<Transform?> allBones,
        IReadOnlyList<int> allBoneOffsets, IReadOnlyList<Matrix4x4> allBindPoses, Transform rootBone, out List<Transform> batchedBones)
    {
        // Bones: one pass on this thread through a hash of each bind pose's bit patterns.
        var remapped = new int[allBones.Count];
        var sorter = new Dictionary<uint, int>(allBones.Count);
        var unique = new List<int>();
        for (var i = 0; i < allBones.Count; i++)
        {
            if (allBones[i] is not { } bone || bone.SceneObject.IsDestroyed)
            {
                continue;
            }

            var key = HashOf(i < allBindPoses.Count ? allBindPoses[i] : Matrix4x4.Identity);
            if (sorter.TryGetValue(key, out var index))
            {
                remapped[i] = index;
            }
            else
            {
                remapped[i] = unique.Count;
                sorter[key] = unique.Count;
                unique.Add(i);
            }
        }

        foreach (var mesh in meshes)
        {
            if (!mesh.HasBoneWeights)
            {
                Log.Error($"[Batcher] Mesh '{mesh.Name}' has no bone weights: its vertices are left unweighted in the merged skin.");
            }
        }

        var merged = Merge([.. meshes], "Skinned Batch", (e, i, w) =>
        {
            var o = e < allBoneOffsets.Count ? allBoneOffsets[e] : 0;
            int Map(int b) => o + b < remapped.Length ? remapped[o + b] : 0;
            return new BoneWeight4(Map(w.Bone0), Map(w.Bone1), Map(w.Bone2), Map(w.Bone3), w.Weight0, w.Weight1, w.Weight2, w.Weight3);
        }, null);
        batchedBones = unique.Select(u => allBones[u]!).ToList();
        merged.BindPoses = unique.Select(u => u < allBindPoses.Count ? allBindPoses[u] : Matrix4x4.Identity).ToArray();
        if (unique.Count > SkinnedMeshRenderer.MaxBones)
        {
            Log.Error($"[Batcher] The merged skin names {unique.Count} bones, more than the {SkinnedMeshRenderer.MaxBones} one skinned draw takes; it is drawn at its rest pose.");
        }

        return merged;
    }

    /// <summary>
    /// A new skinned mesh: the skinned renderer's mesh followed by each rigid renderer's mesh, bound with full
    /// weight to the bone nearest to it (the first of equal distances) and placed in the skin's bind space so that
    /// it is drawn where it stands now. <paramref name="batchedBones"/> is the skinned renderer's bones, unchanged.
    /// </summary>
    public static Mesh AttachRegularMeshesToSkinned(SkinnedMeshRenderer skinnedMeshRenderer, IReadOnlyList<MeshRenderer> meshRenderersToAttach, Transform rootBone,
        out Transform[] batchedBones)
    {
        batchedBones = skinnedMeshRenderer.Bones;
        var skin = skinnedMeshRenderer.SharedMesh ?? new Mesh("Empty");
        var bindPoses = skin.BindPoseData.ToArray();
        var meshes = new List<Mesh> { skin };
        var closest = new List<int> { 0 };
        var toMesh = new List<Matrix4x4> { Matrix4x4.Identity };
        foreach (var r in meshRenderersToAttach)
        {
            if (r == null || r.IsDestroyed || r.DrawnMesh is not { } mesh)
            {
                continue;
            }

            var world = r.Transform.LocalToWorldMatrix;
            var c = Nearest(batchedBones, world.Translation, out _);
            meshes.Add(mesh);
            closest.Add(c);

            // Rigid space to the bone's space now, then back through the bone's bind pose into the skin's space.
            var bone = c < batchedBones.Length ? batchedBones[c] : null;
            var bind = c < bindPoses.Length ? bindPoses[c] : Matrix4x4.Identity;
            Matrix4x4.Invert(bind, out var fromBone);
            toMesh.Add(bone == null ? world * rootBone.WorldToLocalMatrix : world * bone.WorldToLocalMatrix * fromBone);
        }

        var merged = Merge(meshes, skin.Name + " (Attached)", (e, i, w) => e == 0 ? w : BoneWeight4.One(closest[e]), toMesh);
        merged.BindPoses = bindPoses;
        return merged;
    }

    /// <summary>A copy of <paramref name="originalMesh"/> named "..._Skinned", bound to the bone nearest to <paramref name="meshTransform"/> (itself when none qualifies).</summary>
    public static Mesh ConvertToSkinnedMeshSlow(Mesh originalMesh, IReadOnlyList<Transform?> bones, Transform meshTransform, out Transform closestBone)
    {
        var index = Nearest(bones, meshTransform.Position, out var found);
        closestBone = found ? bones[index]! : meshTransform;
        return ConvertToSkinnedMeshSlow(originalMesh, closestBone, meshTransform);
    }

    /// <summary>The same, bound to <paramref name="rootBone"/>.</summary>
    public static Mesh ConvertToSkinnedMeshSlow(Mesh originalMesh, Transform rootBone, Transform meshTransform)
    {
        var copy = originalMesh.Clone(originalMesh.Name + "_Skinned");
        copy.BoneWeights = Enumerable.Repeat(BoneWeight4.One(0), copy.VertexCount).ToArray();
        copy.BindPoses = [meshTransform.LocalToWorldMatrix * rootBone.WorldToLocalMatrix];
        return copy;
    }

    // The sources one after another (vertex runs in order, one sub-mesh over every index); each source's vertices
    // go through its matrix when given, its weights through the map. Elements are copied on the jobs.
    private static Mesh Merge(List<Mesh> meshes, string name, Func<int, int, BoneWeight4, BoneWeight4> weights, List<Matrix4x4>? toMesh)
    {
        var starts = new int[meshes.Count + 1];
        var indexStarts = new int[meshes.Count + 1];
        var anyColor = false;
        var anyTangent = false;
        var uvDims = new int[Mesh.MaxUvChannels];
        for (var e = 0; e < meshes.Count; e++)
        {
            starts[e + 1] = starts[e] + meshes[e].VertexCount;
            indexStarts[e + 1] = indexStarts[e] + meshes[e].IndexData.Length;
            anyColor |= meshes[e].HasColors;
            anyTangent |= meshes[e].HasTangents;
            for (var c = 0; c < Mesh.MaxUvChannels; c++)
            {
                uvDims[c] = Math.Max(uvDims[c], meshes[e].GetUvDimension(c));
            }
        }

        var n = starts[^1];
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var tangents = anyTangent ? new Vector4[n] : null;
        var colors = anyColor ? new Color[n] : null;
        var uvs = new Vector4[Mesh.MaxUvChannels][];
        for (var c = 0; c < uvs.Length; c++)
        {
            uvs[c] = uvDims[c] > 0 ? new Vector4[n] : [];
        }

        var skin = new BoneWeight4[n];
        var indices = new int[indexStarts[^1]];
        Jobs.RunParallelFor(meshes.Count, BatcherUtils.GetInnerLoopCounts(meshes.Count, Jobs.MaxWorkerCount), e =>
        {
            var mesh = meshes[e];
            var at = starts[e];
            var m = toMesh?[e] ?? Matrix4x4.Identity;
            var rigid = toMesh != null && e > 0;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var v = mesh.VertexData;
            var nm = mesh.NormalData;
            var w = mesh.BoneWeightData;
            var tangentsOf = mesh.HasTangents ? mesh.Tangents : null;
            var colorsOf = mesh.ColorData;
            for (var i = 0; i < v.Length; i++)
            {
                positions[at + i] = rigid ? Vector3.Transform(v[i], m) : v[i];
                var normal = nm.Length == v.Length ? nm[i] : Vector3.UnitY;
                normals[at + i] = rigid ? Vec3.SafeNormalize(Vector3.TransformNormal(normal, normalMatrix)) : normal;
                if (tangents != null && tangentsOf != null)
                {
                    var t = tangentsOf[i];
                    var xyz = rigid ? Vec3.SafeNormalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m)) : new Vector3(t.X, t.Y, t.Z);
                    tangents[at + i] = new Vector4(xyz, t.W);
                }

                if (colors != null)
                {
                    colors[at + i] = colorsOf.Length == v.Length ? colorsOf[i] : new Color(0f, 0f, 0f, 0f);
                }

                skin[at + i] = weights(e, i, w.Length == v.Length ? w[i] : default);
            }

            var list = new List<Vector4>();
            for (var c = 0; c < uvs.Length; c++)
            {
                if (uvs[c].Length > 0 && mesh.HasUv(c))
                {
                    mesh.GetUVs(c, list);
                    list.CopyTo(uvs[c], at);
                }
            }

            var idx = mesh.IndexData;
            for (var i = 0; i < idx.Length; i++)
            {
                indices[indexStarts[e] + i] = idx[i] + at;
            }
        });

        var merged = new Mesh(name) { IndexFormat = n > 65534 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        merged.Vertices = positions;
        merged.Normals = normals;
        if (tangents != null)
        {
            merged.Tangents = tangents;
        }

        if (colors != null)
        {
            merged.Colors = colors;
        }

        for (var c = 0; c < uvs.Length; c++)
        {
            if (uvs[c].Length > 0)
            {
                if (uvDims[c] == 2)
                {
                    merged.SetUVs(c, uvs[c].Select(u => new Vector2(u.X, u.Y)).ToArray());
                }
                else if (uvDims[c] == 3)
                {
                    merged.SetUVs(c, uvs[c].Select(u => new Vector3(u.X, u.Y, u.Z)).ToArray());
                }
                else
                {
                    merged.SetUVs(c, uvs[c]);
                }
            }
        }

        merged.Triangles = indices;
        merged.BoneWeights = skin;
        merged.RecalculateBounds();
        return merged;
    }

    private static uint HashOf(in Matrix4x4 m)
    {
        var hash = 2166136261u;
        foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
        {
            hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 16777619u;
        }

        return hash;
    }

    // The index of the bone nearest to a point (missing bones skipped, the first of equal distances); 0 when none.
    private static int Nearest(IReadOnlyList<Transform?> bones, Vector3 position, out bool found)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        found = false;
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i] is not { } b || b.SceneObject.IsDestroyed)
            {
                continue;
            }

            var d = Vector3.Distance(b.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
                found = true;
            }
        }

        return best;
    }
}
