using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// A character's renderer: a skinned shared mesh whose vertices follow up to four bones each (the bones' current
/// matrices times the mesh's bind poses, one palette per frame, applied on the GPU), with blend shapes (weights
/// 0-100) applied on the GPU before the skin (the draw carries the weights; see
/// <see cref="RenderWorld.BlendShapesOnGpu"/>), or else baked on the CPU into a copy whenever a weight changes. What
/// reads the posed mesh on the CPU (raycasts, paint) gets that copy. A mesh whose skin does not fit its bones (weights not
/// summing to 1, a bone outside the rig, a blend shape of another vertex count) is logged once and drawn rigidly at
/// its rest pose. A rigid mesh (no bone weights) is drawn at the root bone.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] _weights = [];
    private Mesh? _sharedMesh;
    private Mesh? _baked;
    private bool _bakedDirty = true;
    private int _bakedSourceVersion = -1;
    private Transform[] _bones = [];
    private Matrix4x4[] _palette = [];
    private Bounds[] _boneBoxes = [];
    private int _checkedVersion = -1;
    private Mesh? _checkedMesh;
    private bool _skinUsable;
    private RenderWorld? _world;

    // A pooled character takes one of a few body meshes at each spawn: each one's skin check, bone boxes and baked
    // copy are kept, so coming back to a mesh seen before checks and copies nothing.
    private const int KeptMeshes = 4;
    private readonly KeptMesh[] _kept = new KeptMesh[KeptMeshes];
    private int _nextKept;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            // A mesh of as many blend shapes keeps the weights (a body mesh set swapped in keeps its build).
            _sharedMesh = value;
            if (_weights.Length != (value?.BlendShapeCount ?? 0))
            {
                _weights = new float[value?.BlendShapeCount ?? 0];
            }

            _bakedDirty = true;
        }
    }

    /// <summary>The transforms the mesh's bone indices name, in the order of its bind poses.</summary>
    public Transform[] Bones
    {
        get => _bones;
        set
        {
            _bones = value ?? [];
            _palette = new Matrix4x4[_bones.Length];
            _checkedVersion = -1;
        }
    }

    /// <summary>The skinning matrices of the latest palette (mesh space to world), one per bone.</summary>
    public ReadOnlySpan<Matrix4x4> Palette => _palette;

    /// <summary>Off, the mesh is drawn rigidly at its rest pose (for comparing the cost of skinning).</summary>
    public bool SkinningEnabled { get; set; } = true;

    /// <summary>Whether the shared mesh is drawn skinned (it has bone weights that fit the bones and its blend shapes fit it).</summary>
    public bool IsSkinned
    {
        get
        {
            var mesh = _sharedMesh;
            if (mesh == null || !mesh.HasBoneWeights || !SkinningEnabled)
            {
                return false;
            }

            if (!ReferenceEquals(mesh, _checkedMesh) || mesh.Version != _checkedVersion)
            {
                _checkedMesh = mesh;
                _checkedVersion = mesh.Version;
                ref var kept = ref Kept(mesh);
                if (kept.CheckedVersion != mesh.Version || kept.CheckedBones != _bones.Length)
                {
                    kept.CheckedVersion = mesh.Version;
                    kept.CheckedBones = _bones.Length;
                    var problem = SkinProblem(mesh, _bones.Length);
                    kept.Usable = problem == null;
                    if (problem != null)
                    {
                        Log.Error($"[Skinning] Mesh '{mesh.Name}' on '{SceneObject.Name}': {problem}; it is drawn unskinned at its rest pose.");
                    }
                    else
                    {
                        kept.BoneBoxes = BoneBoxes(mesh, kept.BoneBoxes);
                    }
                }

                _skinUsable = kept.Usable;
                _boneBoxes = kept.BoneBoxes ?? [];
            }

            return _skinUsable;
        }
    }

    /// <summary>The most bones one skinned draw takes.</summary>
    public const int MaxBones = 128;

    /// <summary>What keeps a skin from being drawn with <paramref name="boneCount"/> bones, or null when it fits.</summary>
    public static string? SkinProblem(Mesh mesh, int boneCount)
    {
        if (boneCount > MaxBones)
        {
            return $"it names {boneCount} bones, more than the {MaxBones} one skinned draw takes";
        }

        var weights = mesh.BoneWeightData;
        if (weights.Length != mesh.VertexCount)
        {
            return $"it has {weights.Length} bone weights for {mesh.VertexCount} vertices";
        }

        var poses = mesh.BindPoseData.Length;
        for (var i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            if (!(MathF.Abs(w.Sum - 1f) <= 1e-3f))
            {
                return $"the weights of vertex {i} sum to {w.Sum:0.###}, not 1";
            }

            for (var slot = 0; slot < 4; slot++)
            {
                var bone = w.BoneAt(slot);
                if (w.WeightAt(slot) != 0f && ((uint)bone >= (uint)boneCount || bone >= poses))
                {
                    return $"vertex {i} names bone {bone}, outside its {Math.Min(boneCount, poses)} bones";
                }
            }
        }

        var shapes = mesh.BlendShapes;
        for (var s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            if (shape.DeltaVertices.Length != mesh.VertexCount)
            {
                return $"blend shape '{shape.Name}' has {shape.DeltaVertices.Length} vertices, the mesh {mesh.VertexCount}";
            }
        }

        return null;
    }

    /// <summary>
    /// Fills the palette from the bones' current matrices (a bone that is gone keeps its last matrix). False when
    /// the mesh is not drawn skinned.
    /// </summary>
    public bool UpdatePalette()
    {
        if (!IsSkinned)
        {
            return false;
        }

        var poses = _sharedMesh!.BindPoseData;
        for (var j = 0; j < _bones.Length && j < poses.Length; j++)
        {
            var bone = _bones[j];
            if (bone != null && !bone.SceneObject.IsDestroyed)
            {
                _palette[j] = poses[j] * bone.LocalToWorldMatrix;
            }
        }

        return true;
    }

    /// <summary>
    /// Writes the posed mesh (blend shapes applied, then skinned) in world space into <paramref name="positions"/> and
    /// <paramref name="normals"/> (each at least the vertex count long; normals may be empty). Unskinned meshes are
    /// placed at the root bone.
    /// </summary>
    public void SkinVertices(Span<Vector3> positions, Span<Vector3> normals)
    {
        var mesh = CurrentSharedMesh();
        if (mesh == null)
        {
            return;
        }

        SkinRange(mesh, 0, mesh.VertexCount, positions, normals);
    }

    /// <summary>The vertices from <paramref name="start"/> on of the current mesh, posed in world space (see <see cref="SkinVertices"/>).</summary>
    public void SkinRange(Mesh mesh, int start, int count, Span<Vector3> positions, Span<Vector3> normals)
    {
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        var withNormals = normals.Length >= start + count && n.Length == v.Length;
        if (!UpdatePalette())
        {
            var root = (RootBone ?? Transform).LocalToWorldMatrix;
            for (var i = start; i < start + count; i++)
            {
                positions[i] = Vector3.Transform(v[i], root);
                if (withNormals)
                {
                    normals[i] = Vec3.SafeNormalize(Vector3.TransformNormal(n[i], root));
                }
            }

            return;
        }

        var w = mesh.BoneWeightData;
        var palette = _palette;
        for (var i = start; i < start + count; i++)
        {
            var bw = w[i];
            var m = palette[bw.Bone0] * bw.Weight0;
            if (bw.Weight1 != 0f)
            {
                m += palette[bw.Bone1] * bw.Weight1;
            }

            if (bw.Weight2 != 0f)
            {
                m += palette[bw.Bone2] * bw.Weight2;
            }

            if (bw.Weight3 != 0f)
            {
                m += palette[bw.Bone3] * bw.Weight3;
            }

            positions[i] = Vector3.Transform(v[i], m);
            if (withNormals)
            {
                normals[i] = Vec3.SafeNormalize(Vector3.TransformNormal(n[i], m));
            }
        }
    }

    /// <summary>
    /// The mesh as it is drawn now (blend shapes applied) and its palette, for another pass to draw the same skin on
    /// the GPU; false when the mesh is not drawn skinned. The palette is this renderer's own, refilled each frame.
    /// </summary>
    public bool TryGetSkinnedDraw(out Mesh mesh, out Matrix4x4[] palette) => TryGetSkinnedDraw(out mesh, out palette, out _, gpuShapes: false);

    /// <summary>
    /// As <see cref="TryGetSkinnedDraw(out Mesh, out Matrix4x4[])"/>, but where the GPU applies blend shapes the
    /// mesh is the shared one and <paramref name="shapes"/> its weights (this renderer's own; null when none is weighted).
    /// </summary>
    public bool TryGetSkinnedDraw(out Mesh mesh, out Matrix4x4[] palette, out float[]? shapes) => TryGetSkinnedDraw(out mesh, out palette, out shapes, ShapesOnGpu);

    private bool TryGetSkinnedDraw(out Mesh mesh, out Matrix4x4[] palette, out float[]? shapes, bool gpuShapes)
    {
        shapes = null;
        var current = gpuShapes ? _sharedMesh : CurrentSharedMesh();
        if (current == null || current.VertexCount == 0 || !UpdatePalette())
        {
            mesh = null!;
            palette = [];
            return false;
        }

        mesh = current;
        palette = _palette;
        shapes = gpuShapes && AnyWeight() ? _weights : null;
        return true;
    }

    // The GPU takes the blend shapes of a skin that is drawn skinned (a misfit one is drawn at rest, unshaped).
    private bool ShapesOnGpu => (_world ??= RenderWorld.Of(Host)).BlendShapesOnGpu;

    private bool AnyWeight()
    {
        foreach (var w in _weights)
        {
            if (w != 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The mesh with its weighted blend shapes applied on the CPU (the shared mesh while none is weighted): what an unskinned draw shows.</summary>
    public Mesh? BlendedMesh => CurrentSharedMesh();

    /// <summary>Where the shared mesh is drawn unskinned, and the space of its bind pose; the renderer's own transform when unset.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Grows with every blend-shape weight change.</summary>
    public int WeightsVersion { get; private set; }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length || !float.IsFinite(weight) || _weights[index] == weight)
        {
            return;
        }

        _weights[index] = weight;
        _bakedDirty = true;
        WeightsVersion++;
    }

    /// <summary>A culling box in the root bone's space set by its owner; when set it replaces the box of the parts.</summary>
    public Bounds? LocalBounds { get; set; }

    public override Bounds Bounds
    {
        get
        {
            if (LocalBounds is { } local)
            {
                return local.Transformed((RootBone ?? Transform).LocalToWorldMatrix);
            }

            var any = false;
            var b = new Bounds(Transform.Position, Vector3.Zero);
            if (_sharedMesh != null && UpdatePalette())
            {
                // Each bone's box of the vertices it moves, posed by that bone alone: a blended vertex lies between
                // the places its bones would put it, so the union holds the posed mesh.
                for (var j = 0; j < _boneBoxes.Length && j < _palette.Length; j++)
                {
                    if (_boneBoxes[j].Size == Vector3.Zero && _boneBoxes[j].Center == Vector3.Zero)
                    {
                        continue;
                    }

                    var pb = _boneBoxes[j].Transformed(_palette[j]);
                    if (any)
                    {
                        b.Encapsulate(pb);
                    }
                    else
                    {
                        b = pb;
                        any = true;
                    }
                }
            }
            else if (_sharedMesh != null)
            {
                b = _sharedMesh.Bounds.Transformed((RootBone ?? Transform).LocalToWorldMatrix);
                any = true;
            }

            return b;
        }
    }

    /// <summary>The current pose as one mesh in this renderer's local space (blend shapes applied, skinned).</summary>
    public void BakeMesh(Mesh result)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();

        void Append(Mesh mesh, Matrix4x4 toRenderer)
        {
            var start = vertices.Count;
            var v = mesh.VertexData;
            var n = mesh.NormalData;
            for (var i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], toRenderer));
                normals.Add(n.Length == v.Length ? Vec3.SafeNormalize(Vector3.TransformNormal(n[i], toRenderer)) : Vector3.UnitY);
            }

            foreach (var index in mesh.IndexData)
            {
                indices.Add(start + index);
            }
        }

        var shared = CurrentSharedMesh();
        if (shared != null && UpdatePalette())
        {
            var posed = new Vector3[shared.VertexCount];
            var posedNormals = new Vector3[shared.VertexCount];
            SkinVertices(posed, posedNormals);
            foreach (var p in posed)
            {
                vertices.Add(Vector3.Transform(p, toLocal));
            }

            foreach (var n in posedNormals)
            {
                normals.Add(Vec3.SafeNormalize(Vector3.TransformNormal(n, toLocal)));
            }

            foreach (var index in shared.IndexData)
            {
                indices.Add(index);
            }
        }
        else if (shared != null)
        {
            Append(shared, (RootBone ?? Transform).LocalToWorldMatrix * toLocal);
        }

        result.Clear();
        result.Vertices = vertices.ToArray();
        result.Normals = normals.ToArray();
        result.Triangles = indices.ToArray();
        result.RecalculateBounds();
    }

    // Per bone, the bind-space box of the vertices it moves (blend shapes at full weight included), in the bone's mesh space.
    private static Bounds[] BoneBoxes(Mesh mesh, Bounds[]? reuse)
    {
        var boxes = reuse?.Length == mesh.BindPoseData.Length ? reuse : new Bounds[mesh.BindPoseData.Length];
        Array.Clear(boxes);
        Span<bool> seen = boxes.Length <= 256 ? stackalloc bool[boxes.Length] : new bool[boxes.Length];
        var shapes = mesh.BlendShapes;
        var v = mesh.VertexData;
        var w = mesh.BoneWeightData;
        for (var i = 0; i < v.Length; i++)
        {
            for (var slot = 0; slot < 4; slot++)
            {
                if (w[i].WeightAt(slot) <= 0f)
                {
                    continue;
                }

                var bone = w[i].BoneAt(slot);
                Add(bone, v[i], boxes, seen);
                for (var s = 0; s < shapes.Count; s++)
                {
                    var delta = shapes[s].DeltaVertices;
                    if (delta.Length == v.Length)
                    {
                        Add(bone, v[i] + delta[i], boxes, seen);
                    }
                }
            }
        }

        return boxes;
    }

    private static void Add(int bone, Vector3 p, Bounds[] boxes, Span<bool> seen)
    {
        if (!seen[bone])
        {
            boxes[bone] = new Bounds(p, Vector3.Zero);
            seen[bone] = true;
        }
        else
        {
            boxes[bone].Encapsulate(p);
        }
    }

    internal override void Collect(IDrawSink sink)
    {
        var baseMaterial = MaterialAt(0) ?? RenderWorld.DefaultMaterial;
        if (_sharedMesh is { VertexCount: > 0 } source && ShapesOnGpu && UpdatePalette())
        {
            // The weights go with the draw: a change of weight costs no bake and no upload.
            var shapes = source.BlendShapeCount > 0 && AnyWeight() ? _weights : null;
            for (var i = 0; i < Math.Max(1, source.SubMeshCount); i++)
            {
                sink.Draw(this, source, Math.Min(i, Math.Max(0, source.SubMeshCount - 1)), MaterialAt(i) ?? baseMaterial, Matrix4x4.Identity, _palette, shapes);
            }

            return;
        }

        var shared = CurrentSharedMesh();
        if (shared != null && shared.VertexCount > 0 && UpdatePalette())
        {
            for (var i = 0; i < Math.Max(1, shared.SubMeshCount); i++)
            {
                sink.Draw(this, shared, Math.Min(i, Math.Max(0, shared.SubMeshCount - 1)), MaterialAt(i) ?? baseMaterial, Matrix4x4.Identity, _palette);
            }
        }
        else if (shared != null && shared.VertexCount > 0)
        {
            var world = (RootBone ?? Transform).LocalToWorldMatrix;
            for (var i = 0; i < Math.Max(1, shared.SubMeshCount); i++)
            {
                sink.Draw(this, shared, Math.Min(i, Math.Max(0, shared.SubMeshCount - 1)), MaterialAt(i) ?? baseMaterial, world);
            }
        }
    }

    // The shared mesh with the blend-shape weights applied (the shared mesh itself while all weights are 0).
    private Mesh? CurrentSharedMesh()
    {
        var source = _sharedMesh;
        if (source == null || source.BlendShapeCount == 0 || !AnyWeight())
        {
            return source;
        }

        if (_baked != null && !_bakedDirty && _bakedSourceVersion == source.Version)
        {
            return _baked;
        }

        ref var kept = ref Kept(source);
        if (kept.Baked == null || kept.BakedFromVersion != source.Version)
        {
            // Vertices and normals of its own, the rest shared with the mesh as it is now; a later bake only
            // rewrites the vertices and normals.
            kept.Baked?.Destroy();
            kept.Baked = source.BakeCopy(source.Name + " (Baked)");
            kept.BakedFromVersion = source.Version;
        }

        _baked = kept.Baked;

        // Written over the baked copy's own arrays: a re-bake (a new build at each spawn) allocates nothing.
        var vertices = _baked.WritableVertices;
        var normals = source.HasNormals ? _baked.WritableNormals : Span<Vector3>.Empty;
        source.VertexData.CopyTo(vertices);
        source.NormalData.CopyTo(normals);
        for (var s = 0; s < source.BlendShapeCount && s < _weights.Length; s++)
        {
            var shape = source.BlendShapes[s];
            var f = _weights[s] / shape.FrameWeight;
            if (f == 0 || shape.DeltaVertices.Length != vertices.Length)
            {
                // A misfit shape is reported by the skin check and left out.
                continue;
            }

            var withNormals = !normals.IsEmpty && shape.DeltaNormals?.Length == normals.Length;
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] += shape.DeltaVertices[i] * f;
                if (withNormals)
                {
                    normals[i] += shape.DeltaNormals![i] * f;
                }
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Vec3.SafeNormalize(normals[i]);
        }

        _baked.VerticesWritten();
        _bakedDirty = false;
        _bakedSourceVersion = source.Version;
        return _baked;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var kept in _kept)
        {
            kept.Baked?.Destroy();
        }
    }

    /// <summary>What is kept of <paramref name="mesh"/>; a mesh not kept yet takes the place of the one kept longest.</summary>
    private ref KeptMesh Kept(Mesh mesh)
    {
        for (var i = 0; i < _kept.Length; i++)
        {
            if (ReferenceEquals(_kept[i].Mesh, mesh))
            {
                return ref _kept[i];
            }
        }

        ref var slot = ref _kept[_nextKept];
        _nextKept = (_nextKept + 1) % _kept.Length;
        if (slot.Baked != null && !ReferenceEquals(slot.Baked, _baked))
        {
            slot.Baked.Destroy();
        }

        slot = new KeptMesh { Mesh = mesh, CheckedVersion = -1, BakedFromVersion = -1 };
        return ref slot;
    }

    private struct KeptMesh
    {
        public Mesh? Mesh;
        public int CheckedVersion;
        public int CheckedBones;
        public bool Usable;
        public Bounds[]? BoneBoxes;
        public Mesh? Baked;
        public int BakedFromVersion;
    }
}
