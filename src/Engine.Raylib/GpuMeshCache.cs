using System.Numerics;
using Raylib_cs;
using EMesh = Zoo.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Zoo.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, one raylib mesh per sub-mesh (16-bit indexed, or unindexed when a sub-mesh
/// uses more vertices than 16-bit indices reach), re-uploaded when the mesh's version changes. A second copy
/// with smoothed normals (or the directions a texture channel holds) serves the outline shell; texture channel 4
/// goes to raylib's second texture channel. A skinned mesh with blend shapes gets, per sub-mesh, its offsets in a
/// half-float texture (see <see cref="BlendTexture"/>), each vertex a shape moves numbered in the tangent's x.
/// Copies unused for a while, or of destroyed meshes, are freed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Five minutes at 60 frames a second: a pooled character out of view or back in its pool keeps its copies until
    // it comes back (freeing them after seconds made the resident memory swing with who was in view), while copies
    // of what is gone for good are freed in the end.
    private const int EvictAfterFrames = 18000;

    private readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _evict = new();
    private int _frame;

    public int UploadCount { get; private set; }

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        _evict.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (mesh.IsDestroyed || _frame - entry.LastUsed > EvictAfterFrames)
            {
                _evict.Add(mesh);
            }
        }

        foreach (var mesh in _evict)
        {
            _entries[mesh].Unload();
            _entries.Remove(mesh);
        }
    }

    /// <summary>
    /// The blend-shape offsets of one sub-mesh as uploaded with <see cref="TryGet"/> in this frame (no texture when
    /// the mesh has no shapes, or none of them moves that sub-mesh).
    /// </summary>
    public BlendTexture BlendOf(EMesh mesh, int subMesh, bool outline)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            return default;
        }

        var blends = outline ? entry.OutlineBlend : entry.LitBlend;
        return blends == null || blends.Length == 0 ? default : blends[Math.Clamp(subMesh, 0, blends.Length - 1)];
    }

    /// <summary>The raylib mesh of one sub-mesh; false when there is nothing to draw.</summary>
    public bool TryGet(EMesh mesh, int subMesh, bool outline, out RlMesh result, int normalChannel = -1)
    {
        result = default;
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
        }

        entry.LastUsed = _frame;
        var parts = outline ? entry.Outline : entry.Lit;
        var version = outline ? entry.OutlineVersion : entry.LitVersion;
        if (parts == null || version != mesh.Version)
        {
            Unload(parts);
            Unload(outline ? entry.OutlineBlend : entry.LitBlend);
            parts = Upload(mesh, outline, normalChannel, out var blends);
            UploadCount++;
            if (outline)
            {
                entry.Outline = parts;
                entry.OutlineBlend = blends;
                entry.OutlineVersion = mesh.Version;
            }
            else
            {
                entry.Lit = parts;
                entry.LitBlend = blends;
                entry.LitVersion = mesh.Version;
            }
        }

        if (parts.Length == 0)
        {
            return false;
        }

        result = parts[Math.Clamp(subMesh, 0, parts.Length - 1)];
        return result.VertexCount > 0;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Unload();
        }

        _entries.Clear();
    }

    private static RlMesh[] Upload(EMesh mesh, bool outline, int normalChannel, out BlendTexture[]? blends)
    {
        blends = null;
        var vertices = mesh.VertexData;
        var count = Math.Max(1, mesh.SubMeshCount);
        if (vertices.Length == 0 || mesh.SubMeshCount == 0)
        {
            return [];
        }

        Vector3[] normals;
        if (outline && normalChannel >= 0 && mesh.GetUvDimension(normalChannel) >= 3)
        {
            // The outline's own directions, written by its owner (smoothed across hard edges).
            var shell = new List<Vector3>();
            mesh.GetUVs(normalChannel, shell);
            normals = shell.ToArray();
        }
        else
        {
            normals = outline ? mesh.ComputeSmoothNormals() : mesh.NormalData.ToArray();
        }

        if (normals.Length != vertices.Length)
        {
            var tmp = mesh.Clone();
            tmp.RecalculateNormals();
            normals = outline ? tmp.ComputeSmoothNormals() : tmp.NormalData.ToArray();
        }

        var uvList = new List<Vector2>();
        mesh.GetUVs(0, uvList);
        var uv2List = new List<Vector2>();
        mesh.GetUVs(4, uv2List);
        var hasUv2 = uv2List.Count == vertices.Length;
        var colors = mesh.ColorData;
        var skin = mesh.BoneWeightData;
        var skinned = skin.Length == vertices.Length && vertices.Length > 0;
        var result = new RlMesh[count];
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        for (var s = 0; s < count; s++)
        {
            var tris = mesh.GetTriangles(s);
            // The z mirror into GL keeps what the screen shows but turns clockwise front faces into GL's
            // counter-clockwise ones only if the order is reversed: swap the last two corners of each triangle.
            for (var k = 0; k + 2 < tris.Length; k += 3)
            {
                (tris[k + 1], tris[k + 2]) = (tris[k + 2], tris[k + 1]);
            }
            remap.Clear();
            order.Clear();
            foreach (var i in tris)
            {
                if (!remap.ContainsKey(i))
                {
                    remap[i] = order.Count;
                    order.Add(i);
                }
            }

            var indexed = order.Count <= ushort.MaxValue;
            var vcount = indexed ? order.Count : tris.Length;
            if (vcount == 0 || tris.Length < 3)
            {
                result[s] = default;
                continue;
            }

            var rl = new RlMesh(vcount, tris.Length / 3);
            rl.AllocVertices();
            rl.AllocNormals();
            rl.AllocTexCoords();
            if (hasUv2)
            {
                rl.AllocTexCoords2();
            }
            if (colors.Length == vertices.Length)
            {
                rl.AllocColors();
            }

            if (skinned)
            {
                // Bone indices as bytes (the skinned draw takes at most 128 bones), weights as floats.
                rl.BoneIds = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vcount * 4));
                rl.BoneWeights = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vcount * 4 * sizeof(float)));
                for (var k = 0; k < vcount; k++)
                {
                    var w = skin[indexed ? order[k] : tris[k]];
                    rl.BoneIds[k * 4] = (byte)Math.Clamp(w.Bone0, 0, 255);
                    rl.BoneIds[k * 4 + 1] = (byte)Math.Clamp(w.Bone1, 0, 255);
                    rl.BoneIds[k * 4 + 2] = (byte)Math.Clamp(w.Bone2, 0, 255);
                    rl.BoneIds[k * 4 + 3] = (byte)Math.Clamp(w.Bone3, 0, 255);
                    rl.BoneWeights[k * 4] = w.Weight0;
                    rl.BoneWeights[k * 4 + 1] = w.Weight1;
                    rl.BoneWeights[k * 4 + 2] = w.Weight2;
                    rl.BoneWeights[k * 4 + 3] = w.Weight3;
                }
            }

            var pv = rl.VerticesAs<Vector3>();
            var pn = rl.NormalsAs<Vector3>();
            var pt = rl.TexCoordsAs<Vector2>();
            var pc = colors.Length == vertices.Length ? rl.ColorsAs<byte>() : default;
            var pt2 = hasUv2 ? rl.TexCoords2As<Vector2>() : default;
            for (var k = 0; k < vcount; k++)
            {
                var src = indexed ? order[k] : tris[k];
                pv[k] = vertices[src];
                pn[k] = normals[src];
                pt[k] = uvList.Count == vertices.Length ? uvList[src] : Vector2.Zero;
                if (!pt2.IsEmpty)
                {
                    pt2[k] = uv2List[src];
                }

                if (!pc.IsEmpty)
                {
                    var (r, g, b, a) = colors[src].ToBytes();
                    pc[k * 4] = r;
                    pc[k * 4 + 1] = g;
                    pc[k * 4 + 2] = b;
                    pc[k * 4 + 3] = a;
                }
            }

            if (indexed)
            {
                rl.AllocIndices();
                var pi = rl.IndicesAs<ushort>();
                for (var k = 0; k < tris.Length - tris.Length % 3; k++)
                {
                    pi[k] = (ushort)remap[tris[k]];
                }
            }

            if (skinned && mesh.BlendShapeCount > 0)
            {
                blends ??= new BlendTexture[count];
                blends[s] = UploadBlend(mesh, ref rl, vcount, k => indexed ? order[k] : tris[k]);
            }

            Raylib_cs.Raylib.UploadMesh(ref rl, false);
            result[s] = rl;
        }

        return result;
    }

    /// <summary>The widest row of a blend texture (texels); more moved vertices take more rows per block.</summary>
    public const int BlendRowWidth = 2048;

    // The offsets of every shape for the vertices of one sub-mesh that some shape moves: each such vertex numbered
    // (plus one) in its tangent's x, its offsets at that number in the shape's block of rows, positions then normals.
    private static BlendTexture UploadBlend(EMesh mesh, ref RlMesh rl, int vcount, Func<int, int> sourceOf)
    {
        var shapes = mesh.BlendShapes;
        var vertexCount = mesh.VertexCount;
        var slots = new int[vcount];
        var moved = 0;
        for (var k = 0; k < vcount; k++)
        {
            var src = sourceOf(k);
            slots[k] = -1;
            foreach (var shape in shapes)
            {
                if (shape.DeltaVertices.Length == vertexCount
                    && (shape.DeltaVertices[src] != Vector3.Zero || (shape.DeltaNormals?.Length == vertexCount && shape.DeltaNormals[src] != Vector3.Zero)))
                {
                    slots[k] = moved++;
                    break;
                }
            }
        }

        if (moved == 0)
        {
            return default;
        }

        rl.AllocTangents();
        var tangents = rl.TangentsAs<float>();
        var width = Math.Min(moved, BlendRowWidth);
        var rows = (moved + width - 1) / width;
        var height = shapes.Count * 2 * rows;
        var texels = new Half[width * height * 4];
        for (var k = 0; k < vcount; k++)
        {
            tangents[k * 4] = slots[k] + 1;
            if (slots[k] < 0)
            {
                continue;
            }

            var src = sourceOf(k);
            var x = slots[k] % width;
            var y = slots[k] / width;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                if (shape.DeltaVertices.Length != vertexCount)
                {
                    continue;
                }

                Put(texels, ((s * 2 * rows) + y) * width + x, shape.DeltaVertices[src]);
                if (shape.DeltaNormals?.Length == vertexCount)
                {
                    Put(texels, ((s * 2 * rows) + rows + y) * width + x, shape.DeltaNormals[src]);
                }
            }
        }

        uint id;
        fixed (Half* data = texels)
        {
            id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        }

        return id == 0 ? default : new BlendTexture(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 }, rows);
    }

    // In mesh space, as the vertices are uploaded (the palette mirrors them into GL).
    private static void Put(Half[] texels, int texel, Vector3 v)
    {
        texels[texel * 4] = (Half)v.X;
        texels[texel * 4 + 1] = (Half)v.Y;
        texels[texel * 4 + 2] = (Half)v.Z;
    }

    private static void Unload(RlMesh[]? parts)
    {
        if (parts == null)
        {
            return;
        }

        foreach (var p in parts)
        {
            if (p.VaoId != 0)
            {
                Raylib_cs.Raylib.UnloadMesh(p);
            }
        }
    }

    private static void Unload(BlendTexture[]? blends)
    {
        if (blends == null)
        {
            return;
        }

        foreach (var b in blends)
        {
            if (b.Texture.Id != 0)
            {
                Rlgl.UnloadTexture(b.Texture.Id);
            }
        }
    }

    private sealed class Entry
    {
        public RlMesh[]? Lit;
        public RlMesh[]? Outline;
        public BlendTexture[]? LitBlend;
        public BlendTexture[]? OutlineBlend;
        public int LitVersion = -1;
        public int OutlineVersion = -1;
        public int LastUsed;

        public void Unload()
        {
            GpuMeshCache.Unload(Lit);
            GpuMeshCache.Unload(Outline);
            GpuMeshCache.Unload(LitBlend);
            GpuMeshCache.Unload(OutlineBlend);
            Lit = null;
            Outline = null;
            LitBlend = null;
            OutlineBlend = null;
        }
    }
}
