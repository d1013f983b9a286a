using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// A character's renderer: rigid parts that follow their bones, and optionally a shared mesh with blend
/// shapes (weights 0-100) drawn at the root bone. Blend-shape weights are applied on the CPU into a baked
/// copy whenever they change.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<RigidPart> _parts = new();
    private float[] _weights = [];
    private Mesh? _sharedMesh;
    private Mesh? _baked;
    private bool _bakedDirty = true;
    private int _bakedSourceVersion = -1;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _weights = new float[value?.BlendShapeCount ?? 0];
            _bakedDirty = true;
        }
    }

    public Transform[] Bones { get; set; } = [];

    /// <summary>Where the shared mesh is drawn; the renderer's own transform when unset.</summary>
    public Transform? RootBone { get; set; }

    public IReadOnlyList<RigidPart> Parts => _parts;

    /// <summary>Grows with every blend-shape weight change.</summary>
    public int WeightsVersion { get; private set; }

    public RigidPart AddRigidPart(Transform bone, Mesh mesh, Material? material = null, Matrix4x4? offset = null)
    {
        var part = new RigidPart(bone, mesh, material, offset ?? Matrix4x4.Identity);
        _parts.Add(part);
        return part;
    }

    public bool RemoveRigidPart(RigidPart part) => _parts.Remove(part);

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
            if (_sharedMesh != null)
            {
                b = _sharedMesh.Bounds.Transformed((RootBone ?? Transform).LocalToWorldMatrix);
                any = true;
            }

            foreach (var part in _parts)
            {
                if (!part.Visible || part.Bone.SceneObject.IsDestroyed)
                {
                    continue;
                }

                var pb = part.Mesh.Bounds.Transformed(part.WorldMatrix);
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

            return b;
        }
    }

    /// <summary>The current pose as one mesh in this renderer's local space (blend shapes applied, parts placed).</summary>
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
        if (shared != null)
        {
            Append(shared, (RootBone ?? Transform).LocalToWorldMatrix * toLocal);
        }

        foreach (var part in _parts)
        {
            if (part.Visible)
            {
                Append(part.Mesh, part.WorldMatrix * toLocal);
            }
        }

        result.Clear();
        result.Vertices = vertices.ToArray();
        result.Normals = normals.ToArray();
        result.Triangles = indices.ToArray();
        result.RecalculateBounds();
    }

    internal override void Collect(IDrawSink sink)
    {
        var shared = CurrentSharedMesh();
        var baseMaterial = MaterialAt(0) ?? RenderWorld.DefaultMaterial;
        if (shared != null && shared.VertexCount > 0)
        {
            var world = (RootBone ?? Transform).LocalToWorldMatrix;
            for (var i = 0; i < Math.Max(1, shared.SubMeshCount); i++)
            {
                sink.Draw(this, shared, Math.Min(i, Math.Max(0, shared.SubMeshCount - 1)), MaterialAt(i) ?? baseMaterial, world);
            }
        }

        foreach (var part in _parts)
        {
            if (!part.Visible || part.Mesh.IsDestroyed || part.Bone.SceneObject.IsDestroyed || !part.Bone.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            sink.Draw(this, part.Mesh, 0, part.Material ?? baseMaterial, part.WorldMatrix);
        }
    }

    // The shared mesh with the blend-shape weights applied (the shared mesh itself while all weights are 0).
    private Mesh? CurrentSharedMesh()
    {
        var source = _sharedMesh;
        if (source == null || source.BlendShapeCount == 0 || Array.TrueForAll(_weights, w => w == 0))
        {
            return source;
        }

        if (_baked != null && !_bakedDirty && _bakedSourceVersion == source.Version)
        {
            return _baked;
        }

        var vertices = source.Vertices;
        var normals = source.HasNormals ? source.Normals : null;
        for (var s = 0; s < source.BlendShapeCount && s < _weights.Length; s++)
        {
            var shape = source.BlendShapes[s];
            var f = _weights[s] / shape.FrameWeight;
            if (f == 0)
            {
                continue;
            }

            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] += shape.DeltaVertices[i] * f;
                if (normals != null && shape.DeltaNormals != null)
                {
                    normals[i] += shape.DeltaNormals[i] * f;
                }
            }
        }

        if (_baked == null)
        {
            _baked = source.Clone(source.Name + " (Baked)");
            _baked.ClearBlendShapes();
        }

        _baked.Vertices = vertices;
        if (normals != null)
        {
            for (var i = 0; i < normals.Length; i++)
            {
                normals[i] = Vec3.SafeNormalize(normals[i]);
            }

            _baked.Normals = normals;
        }

        _baked.RecalculateBounds();
        _bakedDirty = false;
        _bakedSourceVersion = source.Version;
        return _baked;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        _baked?.Destroy();
    }
}
