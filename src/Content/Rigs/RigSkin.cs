using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Rigs;

/// <summary>
/// Welds a rig's primitive parts into one skinned mesh. Every part follows its own object (so the face rig's lids,
/// brows and mouth and the swellings move their vertices); near a joint of the skeleton a part's vertices also
/// follow the bone across it, fading from half at the joint to none at the joint's radius, so elbows, knees, the
/// neck and the hips bend smoothly. Vertex colours hold each part's colour (alpha 0: the material's colour, the
/// skin tint); texture channel 4 lays every part into its own cell of the paint atlas.
/// </summary>
public static class RigSkin
{
    /// <summary>The radius of a joint's blend as a share of the thinner side of the part beyond it.</summary>
    public const float JointRadiusShare = 0.6f;

    /// <summary>Per level of detail, the parts left out: those whose largest side is below this (metres).</summary>
    public static readonly float[] SmallestPart = [0f, 0.02f, 0.05f];

    // The primitives of the lower levels: fewer segments round the spheres, capsules and cylinders.
    private static readonly Lazy<Mesh>[][] LowPrimitives =
    [
        [new(() => PrimitiveMeshes.Box(Vector3.One)), new(() => PrimitiveMeshes.Sphere(0.5f, 8, 5)), new(() => PrimitiveMeshes.Capsule(0.5f, 2f, 8, 2)), new(() => PrimitiveMeshes.Cylinder(0.5f, 2f, 8))],
        [new(() => PrimitiveMeshes.Box(Vector3.One)), new(() => PrimitiveMeshes.Sphere(0.5f, 5, 3)), new(() => PrimitiveMeshes.Capsule(0.5f, 2f, 5, 1)), new(() => PrimitiveMeshes.Cylinder(0.5f, 2f, 5))],
    ];

    /// <summary>The primitive a part is welded from at a level of detail (0 the finest).</summary>
    public static Mesh PrimitiveOf(RigPartVisual part, int level)
    {
        var type = RigRenderers.TypeOf(part.Shape);
        if (level <= 0)
        {
            return PrimitiveMeshes.Get(type);
        }

        var index = type switch { PrimitiveType.Sphere => 1, PrimitiveType.Capsule => 2, PrimitiveType.Cylinder => 3, _ => 0 };
        return LowPrimitives[Math.Min(level, LowPrimitives.Length) - 1][index].Value;
    }

    /// <summary>
    /// Builds the mesh of <paramref name="parts"/> (sub-mesh by <paramref name="subMeshOf"/>, -1 leaves a part out) in
    /// the space of <paramref name="bindSpace"/> as it stands now (the rest pose), with the build blend shapes of
    /// <paramref name="builds"/> ("Fat" and "Kach"). Returns the mesh and its bones.
    /// </summary>
    public static (Mesh Mesh, Transform[] Bones) Weld(IReadOnlyList<RigPartVisual> parts, IReadOnlyList<RigPartVisual> allParts, Transform bindSpace, Color? tinted,
        Func<RigPartVisual, int> subMeshOf, int subMeshCount, IReadOnlyList<BuildShape>? builds = null, string name = "Skin", int level = 0,
        Func<RigPartVisual, Color>? colorOf = null, FaceRig? face = null)
    {
        var deforming = DeformingBones(allParts);
        var bones = new List<Transform>();
        int BoneIndex(Transform t)
        {
            var i = bones.IndexOf(t);
            if (i < 0)
            {
                bones.Add(t);
                i = bones.Count - 1;
            }

            return i;
        }

        var toBind = bindSpace.WorldToLocalMatrix;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uv0 = new List<Vector2>();
        var paint = new List<Vector2>();
        var weights = new List<BoneWeight4>();
        var triangles = new List<int>[Math.Max(1, subMeshCount)];
        for (var s = 0; s < triangles.Length; s++)
        {
            triangles[s] = new List<int>();
        }

        var fat = new List<Vector3>();
        var muscle = new List<Vector3>();
        var features = new List<(RigPartVisual Part, Mesh Source, Matrix4x4 ToPart, int First)>();
        var cells = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, parts.Count)));
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var subMesh = subMeshOf(part);
            var smallest = SmallestPart[Math.Clamp(level, 0, SmallestPart.Length - 1)];
            if (subMesh < 0 || MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) < smallest)
            {
                continue;
            }

            var source = PrimitiveOf(part, level);
            var toPart = Matrix4x4.CreateScale(RigRenderers.MeshScale(part));
            var toMesh = toPart * part.Transform.LocalToWorldMatrix * toBind;
            Matrix4x4.Invert(toMesh, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var own = BoneIndex(part.Transform);
            var joints = JointsOf(part, deforming, toBind);
            var build = builds?.FirstOrDefault(b => b.Part == part.SceneObject.Name);
            var first = positions.Count;
            if (face != null && face.Moves(part.Transform))
            {
                features.Add((part, source, toPart, first));
            }

            var v = source.VertexData;
            var n = source.NormalData;
            var srcUv = new List<Vector2>();
            source.GetUVs(0, srcUv);
            var size = 1f / cells;
            var pad = Math.Min(size * 0.25f, 1f / ActorLooks.LayerResolution);
            var origin = new Vector2(p % cells * size + pad, p / cells * size + pad);
            var span = size - 2 * pad;
            var partColor = colorOf?.Invoke(part) ?? part.Color;
            var color = tinted is { } tone && partColor == tone ? partColor with { A = 0f } : partColor with { A = 1f };
            for (var i = 0; i < v.Length; i++)
            {
                var position = Vector3.Transform(v[i], toMesh);
                positions.Add(position);
                normals.Add(Vec3.SafeNormalize(Vector3.TransformNormal(n.Length == v.Length ? n[i] : Vector3.UnitY, normalMatrix)));
                colors.Add(color);
                var uv = srcUv.Count == v.Length ? srcUv[i] : Vector2.Zero;
                uv0.Add(uv);
                paint.Add(origin + Vector2.Clamp(uv, Vector2.Zero, Vector2.One) * span);
                weights.Add(WeightsAt(position, own, joints, BoneIndex));
                fat.Add(build == null ? Vector3.Zero : Vector3.TransformNormal(Vector3.Transform(v[i], toPart) * build.Fat, part.Transform.LocalToWorldMatrix * toBind));
                muscle.Add(build == null ? Vector3.Zero : Vector3.TransformNormal(Vector3.Transform(v[i], toPart) * build.Muscle, part.Transform.LocalToWorldMatrix * toBind));
            }

            foreach (var index in source.IndexData)
            {
                triangles[subMesh].Add(first + index);
            }
        }

        var mesh = new Mesh(name) { IndexFormat = positions.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.Vertices = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.SetUVs(0, uv0);
        mesh.SetUVs(ActorPaintable.PaintChannel, paint);
        mesh.SubMeshCount = triangles.Length;
        for (var s = 0; s < triangles.Length; s++)
        {
            mesh.SetTriangles(triangles[s], s);
        }

        mesh.BoneWeights = weights.ToArray();
        mesh.BindPoses = bones.Select(b => bindSpace.LocalToWorldMatrix * b.WorldToLocalMatrix).ToArray();
        if (builds != null && builds.Count > 0)
        {
            mesh.AddBlendShapeFrame("Fat", 100f, fat.ToArray());
            mesh.AddBlendShapeFrame("Kach", 100f, muscle.ToArray());
        }

        if (face != null)
        {
            AddFaceShapes(mesh, face, features, toBind);
        }

        mesh.RecalculateBounds();
        return (mesh, bones.ToArray());
    }

    // The face's shapes after the builds: per shape, how far each feature part's vertices move (and their normals
    // turn) from the rest pose when the face rig poses that shape alone at full weight.
    private static void AddFaceShapes(Mesh mesh, FaceRig face, List<(RigPartVisual Part, Mesh Source, Matrix4x4 ToPart, int First)> features, Matrix4x4 toBind)
    {
        var rest = mesh.VertexData;
        var restNormals = mesh.NormalData;
        for (var shape = 0; shape < FaceShapes.Names.Count; shape++)
        {
            face.PoseAlone(shape);
            var deltas = new Vector3[rest.Length];
            var normalDeltas = new Vector3[rest.Length];
            foreach (var (part, source, toPart, first) in features)
            {
                var toMesh = toPart * part.Transform.LocalToWorldMatrix * toBind;
                Matrix4x4.Invert(toMesh, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var v = source.VertexData;
                var n = source.NormalData;
                for (var i = 0; i < v.Length; i++)
                {
                    // Rounding aside: a vertex the shape leaves in place stays out of it.
                    var delta = Vector3.Transform(v[i], toMesh) - rest[first + i];
                    var normal = Vec3.SafeNormalize(Vector3.TransformNormal(n.Length == v.Length ? n[i] : Vector3.UnitY, normalMatrix)) - restNormals[first + i];
                    deltas[first + i] = delta.LengthSquared() < 1e-12f ? Vector3.Zero : delta;
                    normalDeltas[first + i] = normal.LengthSquared() < 1e-10f ? Vector3.Zero : normal;
                }
            }

            mesh.AddBlendShapeFrame(FaceShapes.Names[shape], 100f, deltas, normalDeltas);
        }

        face.PoseRest();
    }

    /// <summary>The skeleton bones that bend the mesh: those that carry parts, the eyes and the jaw aside (they turn their parts whole).</summary>
    private static HashSet<Transform> DeformingBones(IReadOnlyList<RigPartVisual> parts)
    {
        var set = new HashSet<Transform>();
        foreach (var part in parts)
        {
            var bone = part.Transform.Parent;
            if (bone != null && !IsRigidBone(bone.SceneObject.Name))
            {
                set.Add(bone);
            }
        }

        return set;
    }

    private static bool IsRigidBone(string name) => name.EndsWith("Eye", StringComparison.Ordinal) || name == "Jaw";

    private static Transform? DeformingAncestor(Transform bone, HashSet<Transform> deforming)
    {
        for (var t = bone.Parent; t != null; t = t.Parent)
        {
            if (deforming.Contains(t))
            {
                return t;
            }
        }

        return null;
    }

    // The joints a part's vertices blend across: where its bone meets the bone above it, and where each bone below
    // it starts; each with the bone on the other side, its place in bind space and its radius.
    private static List<(Transform Other, Vector3 At, float Radius)> JointsOf(RigPartVisual part, HashSet<Transform> deforming, Matrix4x4 toBind)
    {
        var joints = new List<(Transform, Vector3, float)>();
        var bone = part.Transform.Parent;
        if (bone == null || !deforming.Contains(bone))
        {
            return joints;
        }

        if (DeformingAncestor(bone, deforming) is { } above)
        {
            joints.Add((above, Vector3.Transform(bone.Position, toBind), RadiusOf(bone)));
        }

        foreach (var below in deforming)
        {
            if (below != bone && DeformingAncestor(below, deforming) == bone)
            {
                joints.Add((below, Vector3.Transform(below.Position, toBind), RadiusOf(below)));
            }
        }

        return joints;
    }

    // Most of the thinner side of the first part hanging on the bone beyond the joint.
    private static float RadiusOf(Transform bone)
    {
        for (var i = 0; i < bone.ChildCount; i++)
        {
            if (bone.GetChild(i).SceneObject.GetComponent<RigPartVisual>() is { } visual)
            {
                var s = visual.Size;
                return Math.Clamp(JointRadiusShare * MathF.Min(s.X, s.Z), 0.02f, 0.2f);
            }
        }

        return 0.05f;
    }

    private static BoneWeight4 WeightsAt(Vector3 position, int own, List<(Transform Other, Vector3 At, float Radius)> joints, Func<Transform, int> boneIndex)
    {
        Span<int> bone = stackalloc int[3];
        Span<float> weight = stackalloc float[3];
        var count = 0;
        var total = 0f;
        foreach (var (other, at, radius) in joints)
        {
            var d = Vector3.Distance(position, at);
            if (d >= radius || count == 3)
            {
                continue;
            }

            var t = 1f - d / radius;
            var w = 0.5f * t * t * (3f - 2f * t);
            bone[count] = boneIndex(other);
            weight[count] = w;
            total += w;
            count++;
        }

        if (total > 0.5f)
        {
            for (var i = 0; i < count; i++)
            {
                weight[i] *= 0.5f / total;
            }

            total = 0.5f;
        }

        return new BoneWeight4(own, count > 0 ? bone[0] : 0, count > 1 ? bone[1] : 0, count > 2 ? bone[2] : 0,
            1f - total, count > 0 ? weight[0] : 0f, count > 1 ? weight[1] : 0f, count > 2 ? weight[2] : 0f);
    }
}

/// <summary>How a part widens with the "Fat" and "Kach" builds at full weight: a share of its size per axis of its own frame.</summary>
public sealed record BuildShape(string Part, Vector3 Fat, Vector3 Muscle);
