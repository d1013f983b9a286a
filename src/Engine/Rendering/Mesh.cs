using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Writable geometry: vertices with normals, tangents, colours and up to eight texture-coordinate channels,
/// an index buffer split into sub-meshes, and bounds. Front faces wind clockwise seen from the front (the
/// left-handed convention); the backend converts. Every change bumps <see cref="Version"/> so the backend
/// uploads again.
/// </summary>
public sealed class Mesh
{
    public const int MaxUvChannels = 8;

    private readonly Vector4[]?[] _uvs = new Vector4[MaxUvChannels][];
    private readonly int[] _uvDimensions = new int[MaxUvChannels];
    private readonly List<SubMeshDescriptor> _subMeshes = new();
    private readonly List<BlendShape> _blendShapes = new();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Vector4[]? _tangents;
    private Color[]? _colors;
    private BoneWeight4[]? _boneWeights;
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    private int[] _indices = Array.Empty<int>();
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private bool _warnedIndexFormat;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows with every change of the mesh's data.</summary>
    public int Version { get; private set; }

    /// <summary>False after <see cref="UploadMeshData"/> released the CPU copy; reading then gives empty arrays.</summary>
    public bool IsReadable { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    public int VertexCount => _vertices.Length;

    public Bounds Bounds { get; set; }

    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            _indexFormat = value;
            Touch();
        }
    }

    /// <summary>Vertex positions. Setting a different count drops per-vertex attributes of the old count.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var countChanged = value.Length != _vertices.Length;
            _vertices = (Vector3[])value.Clone();
            if (countChanged)
            {
                DropMismatchedAttributes();
            }

            CheckIndexFormat();
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => _normals == null ? Array.Empty<Vector3>() : (Vector3[])_normals.Clone();
        set => _normals = CheckLength(value, nameof(Normals));
    }

    public Vector4[] Tangents
    {
        get => _tangents == null ? Array.Empty<Vector4>() : (Vector4[])_tangents.Clone();
        set => _tangents = CheckLength(value, nameof(Tangents));
    }

    public Color[] Colors
    {
        get => _colors == null ? Array.Empty<Color>() : (Color[])_colors.Clone();
        set => _colors = CheckLength(value, nameof(Colors));
    }

    /// <summary>Texture coordinates of channel 0 as 2-vectors.</summary>
    public Vector2[] Uv
    {
        get
        {
            var list = new List<Vector2>();
            GetUVs(0, list);
            return list.ToArray();
        }
        set => SetUVs(0, value);
    }

    /// <summary>The skin of each vertex (a copy); empty for a rigid mesh. Indices refer to <see cref="BindPoses"/> and the renderer's bones.</summary>
    public BoneWeight4[] BoneWeights
    {
        get => _boneWeights == null ? Array.Empty<BoneWeight4>() : (BoneWeight4[])_boneWeights.Clone();
        set
        {
            _boneWeights = value == null || value.Length == 0 ? null : (BoneWeight4[])value.Clone();
            Touch();
        }
    }

    public ReadOnlySpan<BoneWeight4> BoneWeightData => _boneWeights;

    public bool HasBoneWeights => _boneWeights != null;

    /// <summary>Per bone, the mesh's space to the bone's space at the pose the mesh was made in (a copy).</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])_bindPoses.Clone();
        set
        {
            _bindPoses = value == null ? Array.Empty<Matrix4x4>() : (Matrix4x4[])value.Clone();
            Touch();
        }
    }

    public ReadOnlySpan<Matrix4x4> BindPoseData => _bindPoses;

    public bool HasNormals => _normals != null;

    public bool HasTangents => _tangents != null;

    public bool HasColors => _colors != null;

    public bool HasUv(int channel) => channel is >= 0 and < MaxUvChannels && _uvs[channel] != null;

    /// <summary>Components per vertex of a texture channel (2-4), or 0 when the channel is empty.</summary>
    public int GetUvDimension(int channel) => HasUv(channel) ? _uvDimensions[channel] : 0;

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(0, value);
            while (_subMeshes.Count > value)
            {
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
            }

            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(new SubMeshDescriptor(_indices.Length, 0));
            }

            Touch();
        }
    }

    /// <summary>All indices of all sub-meshes; setting makes one sub-mesh of them.</summary>
    public int[] Triangles
    {
        get => (int[])_indices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckIndices(value);
            _indices = (int[])value.Clone();
            _subMeshes.Clear();
            _subMeshes.Add(new SubMeshDescriptor(0, _indices.Length));
            Touch();
        }
    }

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    public SubMeshDescriptor GetSubMesh(int index) => _subMeshes[index];

    /// <summary>The indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh {Name} has {_subMeshes.Count} sub-meshes.");
        }

        var d = _subMeshes[subMesh];
        var result = new int[d.IndexCount];
        Array.Copy(_indices, d.IndexStart, result, 0, d.IndexCount);
        if (d.BaseVertex != 0)
        {
            for (var i = 0; i < result.Length; i++)
            {
                result[i] += d.BaseVertex;
            }
        }

        return result;
    }

    /// <summary>Replaces the indices of one sub-mesh (the sub-mesh count grows when needed).</summary>
    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (subMesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh));
        }

        var tris = triangles.ToArray();
        CheckIndices(tris);
        if (subMesh >= _subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }

        var lists = new List<int[]>();
        for (var i = 0; i < _subMeshes.Count; i++)
        {
            lists.Add(i == subMesh ? tris : GetTriangles(i));
        }

        var all = new List<int>();
        _subMeshes.Clear();
        foreach (var list in lists)
        {
            _subMeshes.Add(new SubMeshDescriptor(all.Count, list.Length));
            all.AddRange(list);
        }

        _indices = all.ToArray();
        Touch();
    }

    // ---- Span writes: for a mesh re-made every frame. Each keeps the mesh's own array when the length is unchanged,
    // so a mesh rebuilt at the same size allocates nothing; the checks are those of the array setters.

    /// <summary>The positions from a span (as <see cref="Vertices"/>; attributes of another vertex count are dropped).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        var countChanged = vertices.Length != _vertices.Length;
        if (countChanged)
        {
            _vertices = vertices.ToArray();
            DropMismatchedAttributes();
        }
        else
        {
            vertices.CopyTo(_vertices);
        }

        CheckIndexFormat();
        Touch();
    }

    /// <summary>The normals from a span, one per vertex (empty clears them).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals) => _normals = Written(_normals, normals, nameof(Normals));

    /// <summary>Texture channel <paramref name="channel"/> as 2-vectors from a span, one per vertex (empty clears it).</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> uvs)
    {
        if (channel is < 0 or >= MaxUvChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), "Texture channels are 0 to 7.");
        }

        if (uvs.Length == 0)
        {
            _uvs[channel] = null;
            _uvDimensions[channel] = 0;
            Touch();
            return;
        }

        if (uvs.Length != _vertices.Length)
        {
            throw new ArgumentException($"Texture channel {channel} needs one entry per vertex ({_vertices.Length}), got {uvs.Length}.");
        }

        var data = _uvs[channel] is { } kept && kept.Length == uvs.Length ? kept : new Vector4[uvs.Length];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = new Vector4(uvs[i], 0f, 0f);
        }

        _uvs[channel] = data;
        _uvDimensions[channel] = 2;
        Touch();
    }

    /// <summary>All indices from a span, as one sub-mesh (as <see cref="Triangles"/>).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Mesh {Name}: index {index} is outside the {_vertices.Length} vertices.");
            }
        }

        if (triangles.Length == _indices.Length)
        {
            triangles.CopyTo(_indices);
        }
        else
        {
            _indices = triangles.ToArray();
        }

        _subMeshes.Clear();
        _subMeshes.Add(new SubMeshDescriptor(0, _indices.Length));
        Touch();
    }

    /// <summary>Read-only view of the whole index buffer.</summary>
    public ReadOnlySpan<int> IndexData => _indices;

    /// <summary>Read-only view of the positions, without a copy.</summary>
    public ReadOnlySpan<Vector3> VertexData => _vertices;

    // Positions and normals written in place, for a mesh re-made often from another of the same vertex count (a
    // skinned mesh's blend shapes baked): no copy is made; VerticesWritten stamps the change.
    internal Span<Vector3> WritableVertices => _vertices;

    internal Span<Vector3> WritableNormals => _normals;

    internal void VerticesWritten()
    {
        RecalculateBounds();
        Touch();
    }

    public ReadOnlySpan<Vector3> NormalData => _normals;

    public ReadOnlySpan<Color> ColorData => _colors;

    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs) => SetUvs(channel, uvs, 2, v => new Vector4(v, 0, 0));

    public void SetUVs(int channel, IReadOnlyList<Vector3> uvs) => SetUvs(channel, uvs, 3, v => new Vector4(v, 0));

    public void SetUVs(int channel, IReadOnlyList<Vector4> uvs) => SetUvs(channel, uvs, 4, v => v);

    public void GetUVs(int channel, List<Vector2> result)
    {
        result.Clear();
        if (HasUv(channel))
        {
            foreach (var v in _uvs[channel]!)
            {
                result.Add(new Vector2(v.X, v.Y));
            }
        }
    }

    public void GetUVs(int channel, List<Vector3> result)
    {
        result.Clear();
        if (HasUv(channel))
        {
            foreach (var v in _uvs[channel]!)
            {
                result.Add(new Vector3(v.X, v.Y, v.Z));
            }
        }
    }

    public void GetUVs(int channel, List<Vector4> result)
    {
        result.Clear();
        if (HasUv(channel))
        {
            result.AddRange(_uvs[channel]!);
        }
    }

    public void AddBlendShapeFrame(string name, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != _vertices.Length || (deltaNormals != null && deltaNormals.Length != _vertices.Length))
        {
            throw new ArgumentException($"Blend shape {name} needs one offset per vertex ({_vertices.Length}).");
        }

        _blendShapes.Add(new BlendShape(name, frameWeight, (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone()));
        Touch();
    }

    /// <summary>
    /// Adds a shape as it was read from stored data, unchecked: a shape of another vertex count is kept, and the
    /// renderers that draw the mesh report it and leave it out.
    /// </summary>
    public void AddBlendShape(BlendShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _blendShapes.Add(shape);
        Touch();
    }

    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Touch();
    }

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = null;
        _tangents = null;
        _colors = null;
        _boneWeights = null;
        _bindPoses = Array.Empty<Matrix4x4>();
        Array.Clear(_uvs);
        _indices = Array.Empty<int>();
        _subMeshes.Clear();
        _blendShapes.Clear();
        Bounds = default;
        IsReadable = true;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Face normals averaged per vertex (vertices are not merged: split vertices keep hard edges).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Vec3.SafeNormalize(normals[i]);
        }

        _normals = normals;
        Touch();
    }

    /// <summary>
    /// One direction per vertex: the normalised sum of the normals of every vertex at exactly the same position.
    /// A shell pushed out along these directions stays closed at hard edges.
    /// </summary>
    public Vector3[] ComputeSmoothNormals()
    {
        var result = new Vector3[_vertices.Length];
        if (_normals == null)
        {
            return result;
        }

        var groups = new Dictionary<Vector3, Vector3>(_vertices.Length);
        for (var i = 0; i < _vertices.Length; i++)
        {
            groups.TryGetValue(_vertices[i], out var sum);
            groups[_vertices[i]] = sum + _normals[i];
        }

        for (var i = 0; i < _vertices.Length; i++)
        {
            result[i] = Vec3.SafeNormalize(groups[_vertices[i]]);
        }

        return result;
    }

    /// <summary>Marks the data as final; with <paramref name="markNoLongerReadable"/> the CPU copy is dropped after the backend's upload.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        Touch();
        if (markNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>Releases the mesh; the backend frees its GPU copy.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>
    /// A copy with vertices and normals of its own, to be written in place (<see cref="WritableVertices"/>), that
    /// shares every other array with this mesh (its triangles, colours, weights, channels): a skinned renderer's
    /// blend-shape bake, made once per body mesh. The arrays it shares are never written in place, only replaced.
    /// </summary>
    internal Mesh BakeCopy(string name)
    {
        var copy = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[]?)_normals?.Clone(),
            _tangents = _tangents,
            _colors = _colors,
            _boneWeights = _boneWeights,
            _bindPoses = _bindPoses,
            _indices = _indices,
            _indexFormat = _indexFormat,
            Bounds = Bounds,
        };
        for (var i = 0; i < MaxUvChannels; i++)
        {
            copy._uvs[i] = _uvs[i];
            copy._uvDimensions[i] = _uvDimensions[i];
        }

        copy._subMeshes.AddRange(_subMeshes);
        return copy;
    }

    /// <summary>A deep copy (readable, same sub-meshes and blend shapes).</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[]?)_normals?.Clone(),
            _tangents = (Vector4[]?)_tangents?.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _boneWeights = (BoneWeight4[]?)_boneWeights?.Clone(),
            _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
            _indices = (int[])_indices.Clone(),
            _indexFormat = _indexFormat,
            Bounds = Bounds,
        };
        for (var i = 0; i < MaxUvChannels; i++)
        {
            copy._uvs[i] = (Vector4[]?)_uvs[i]?.Clone();
            copy._uvDimensions[i] = _uvDimensions[i];
        }

        copy._subMeshes.AddRange(_subMeshes);
        copy._blendShapes.AddRange(_blendShapes);
        return copy;
    }

    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) =>
        // Clockwise front faces in a left-handed frame: the normal is Cross(b - a, c - a).
        Vec3.SafeNormalize(Vector3.Cross(b - a, c - a));

    private void SetUvs<T>(int channel, IReadOnlyList<T> uvs, int dimension, Func<T, Vector4> widen)
    {
        if (channel is < 0 or >= MaxUvChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), "Texture channels are 0 to 7.");
        }

        if (uvs == null || uvs.Count == 0)
        {
            _uvs[channel] = null;
            _uvDimensions[channel] = 0;
            Touch();
            return;
        }

        if (uvs.Count != _vertices.Length)
        {
            throw new ArgumentException($"Texture channel {channel} needs one entry per vertex ({_vertices.Length}), got {uvs.Count}.");
        }

        var data = new Vector4[uvs.Count];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = widen(uvs[i]);
        }

        _uvs[channel] = data;
        _uvDimensions[channel] = dimension;
        Touch();
    }

    private TArr[]? CheckLength<TArr>(TArr[]? value, string what)
    {
        if (value == null || value.Length == 0)
        {
            Touch();
            return null;
        }

        if (value.Length != _vertices.Length)
        {
            throw new ArgumentException($"{what} of mesh {Name} needs one entry per vertex ({_vertices.Length}), got {value.Length}.");
        }

        Touch();
        return (TArr[])value.Clone();
    }

    private TArr[]? Written<TArr>(TArr[]? kept, ReadOnlySpan<TArr> value, string what)
    {
        Touch();
        if (value.Length == 0)
        {
            return null;
        }

        if (value.Length != _vertices.Length)
        {
            throw new ArgumentException($"{what} of mesh {Name} needs one entry per vertex ({_vertices.Length}), got {value.Length}.");
        }

        if (kept == null || kept.Length != value.Length)
        {
            return value.ToArray();
        }

        value.CopyTo(kept);
        return kept;
    }

    private void DropMismatchedAttributes()
    {
        var n = _vertices.Length;
        if (_normals?.Length != n)
        {
            _normals = null;
        }

        if (_tangents?.Length != n)
        {
            _tangents = null;
        }

        if (_colors?.Length != n)
        {
            _colors = null;
        }

        for (var i = 0; i < MaxUvChannels; i++)
        {
            if (_uvs[i]?.Length != n)
            {
                _uvs[i] = null;
                _uvDimensions[i] = 0;
            }
        }

        _blendShapes.Clear();
    }

    private void CheckIndices(int[] indices)
    {
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Mesh {Name}: index {index} is outside the {_vertices.Length} vertices.");
            }
        }
    }

    private void CheckIndexFormat()
    {
        if (_indexFormat == IndexFormat.UInt16 && _vertices.Length > 65535)
        {
            // 16-bit indices cannot address these vertices; widen instead of corrupting the triangles.
            _indexFormat = IndexFormat.UInt32;
            if (!_warnedIndexFormat)
            {
                _warnedIndexFormat = true;
                Log.Warning($"Mesh {Name} has {_vertices.Length} vertices, more than 16-bit indices address; switched to 32-bit indices.");
            }
        }
    }

    private void Touch() => Version++;
}
