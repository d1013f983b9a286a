/*
 * Combines several meshes into one in two steps. Plan measures the sources and gives each its
 * first vertex and index; Write then fills arrays of those sizes and assigns them to a mesh the
 * caller supplies. Write trusts the layout completely, so it must get the same meshes in the same
 * order, with vertex and index counts unchanged since Plan ran. Nothing is kept between calls: the
 * Layout is the only link between the two.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>
/// The merge every batcher path shares: source meshes placed by their world matrices become one mesh in a
/// parent space. Layouts are checked before anything is copied; the copy runs per element on worker threads,
/// each element writing only its own vertex and index ranges.
/// </summary>
internal static class MeshMerge
{
    /// <summary>Attributes, totals and the first vertex and index of each source.</summary>
    internal readonly record struct Layout(VertexAttributeFlags Flags, int VertexCount, int IndexCount, int[] VertexStarts, int[] IndexStarts);

    /// <summary>
    /// Checks the sources and lays them out. Throws when a source is missing or has no vertices, lacks normals,
    /// or gives one texture channel another dimension than an earlier source.
    /// </summary>
    public static Layout Plan(IReadOnlyList<Mesh> meshes, int count)
    {
        // Write seeds the merged bounds from the first element, so an empty set has to stop here.
        if (count == 0)
        {
            throw new ArgumentException("There are no meshes to merge.");
        }

        var flags = VertexAttributeFlags.Nothing;
        var vertexStarts = new int[count];
        var indexStarts = new int[count];
        // Totals are summed as long so that an oversized merge is caught after the loop. The int
        // starts cast along the way may wrap in that case, but the throw discards them.
        long vertices = 0;
        long indices = 0;
        for (var i = 0; i < count; i++)
        {
            var mesh = meshes[i];
            if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0)
            {
                throw new ArgumentException($"Mesh {i} ({mesh?.Name ?? "missing"}) has no vertices; nothing was merged.");
            }

            // A mesh using texture channel 4 or above makes GetFlags throw NotImplementedException
            // here.
            var f = BatcherUtils.GetFlags(mesh);
            if ((f & VertexAttributeFlags.Normal) == 0)
            {
                throw new ArgumentException($"Mesh {mesh.Name} has no normals; merged vertices begin with a position and a normal.");
            }

            // Dimension 0 means absent and agrees with anything. If one source has channel 0 with
            // two components and a later one has three, the merge is refused; otherwise flags
            // would hold two dimensions for one channel and UvDimension would report only the
            // smaller.
            for (var c = 0; c < BatcherUtils.MergedUvChannels; c++)
            {
                int mine = BatcherUtils.UvDimension(f, c), theirs = BatcherUtils.UvDimension(flags, c);
                if (mine != 0 && theirs != 0 && mine != theirs)
                {
                    throw new ArgumentException($"Mesh {mesh.Name} has texture channel {c} of dimension {mine}, an earlier mesh of dimension {theirs}.");
                }
            }

            flags |= f;
            // Starts are the totals before this mesh is added. Sources of 4 and 3 vertices with 6
            // and 3 indices get vertex starts 0 and 4, index starts 0 and 6, and totals 7 and 9.
            vertexStarts[i] = (int)vertices;
            indexStarts[i] = (int)indices;
            vertices += mesh.VertexCount;
            indices += mesh.IndexData.Length;
        }

        if (vertices > int.MaxValue || indices > int.MaxValue)
        {
            throw new ArgumentException("The merged mesh would be too large.");
        }

        return new Layout(flags, (int)vertices, (int)indices, vertexStarts, indexStarts);
    }

    /// <summary>
    /// Writes the merged mesh into <paramref name="result"/>. <paramref name="flags"/> chooses the merged attributes
    /// (a source without one of them gets zeros there); with <paramref name="instancing"/> every vertex also carries
    /// its element's index in texture channel 4. Indices are 32-bit when the vertices need more than 16 bits.
    /// </summary>
    public static void Write(IReadOnlyList<Mesh> meshes, IReadOnlyList<Matrix4x4> transforms, Matrix4x4 worldToParent, Layout layout,
        VertexAttributeFlags flags, bool instancing, Mesh result)
    {
        // The layout decides how many elements are merged; both lists need at least that many
        // entries and anything beyond is ignored.
        var count = layout.VertexStarts.Length;
        var positions = new Vector3[layout.VertexCount];
        var normals = new Vector3[layout.VertexCount];
        var tangents = (flags & VertexAttributeFlags.Tangent) != 0 ? new Vector4[layout.VertexCount] : null;
        var colors = (flags & VertexAttributeFlags.Color) != 0 ? new Color[layout.VertexCount] : null;
        var uvs = new Vector4[BatcherUtils.MergedUvChannels][];
        var uvDims = new int[BatcherUtils.MergedUvChannels];
        // A null array marks a channel the merged mesh does not carry; the copy and the final
        // assignment both test for it.
        for (var c = 0; c < uvs.Length; c++)
        {
            uvDims[c] = BatcherUtils.UvDimension(flags, c);
            uvs[c] = uvDims[c] != 0 ? new Vector4[layout.VertexCount] : null!;
        }

        var instanceIds = instancing ? new Vector2[layout.VertexCount] : null;
        var triangles = new int[layout.IndexCount];
        // Each element stores its box minimum at e * 2 and maximum at e * 2 + 1, so workers need
        // no lock and the union is taken afterwards on the calling thread.
        var corners = new Vector3[count * 2];
        // Fewer than eight elements run without parallelism; -1 sets no limit.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = count < 8 ? 1 : -1 }, e =>
        {
            var mesh = meshes[e];
            // Vectors are rows here, so the left matrix applies first: mesh to world, then world
            // to parent.
            var m = transforms[e] * worldToParent;
            var start = layout.VertexStarts[e];
            var v = mesh.VertexData;
            var n = mesh.NormalData;
            for (var k = 0; k < v.Length; k++)
            {
                positions[start + k] = Vector3.Transform(v[k], m);
                normals[start + k] = Vec3.SafeNormalize(Vector3.TransformNormal(n[k], m));
            }

            if (tangents != null && mesh.HasTangents)
            {
                var t = mesh.Tangents;
                for (var k = 0; k < t.Length; k++)
                {
                    var xyz = Vec3.SafeNormalize(Vector3.TransformNormal(new Vector3(t[k].X, t[k].Y, t[k].Z), m));
                    // W is copied unchanged; only the direction is transformed.
                    tangents[start + k] = new Vector4(xyz, t[k].W);
                }
            }

            if (colors != null && mesh.HasColors)
            {
                mesh.ColorData.CopyTo(colors.AsSpan(start));
            }

            // Created per element because workers run at once and could not share one list.
            var list = new List<Vector4>();
            for (var c = 0; c < uvs.Length; c++)
            {
                if (uvs[c] != null && mesh.HasUv(c))
                {
                    mesh.GetUVs(c, list);
                    list.CopyTo(uvs[c], start);
                }
            }

            if (instanceIds != null)
            {
                // The index is the element's position in this merge: every vertex of the third
                // mesh gets (2, 0).
                Array.Fill(instanceIds, new Vector2(e, 0), start, v.Length);
            }

            var idx = mesh.IndexData;
            var at = layout.IndexStarts[e];
            for (var k = 0; k < idx.Length; k++)
            {
                // Source indices count from their own mesh's first vertex: index 2 of a mesh
                // starting at vertex 4 becomes 6.
                triangles[at + k] = idx[k] + start;
            }

            // All eight corners: a rotated element's box is not spanned by its two transformed extremes.
            var b = mesh.Bounds.Size == Vector3.Zero && mesh.Bounds.Center == Vector3.Zero ? BoundsOf(v) : mesh.Bounds;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c pick minimum or maximum per axis: c = 5 takes maximum X,
                // minimum Y, maximum Z.
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            corners[e * 2] = min;
            corners[e * 2 + 1] = max;
        });

        var bmin = corners[0];
        var bmax = corners[1];
        for (var e = 1; e < count; e++)
        {
            bmin = Vector3.Min(bmin, corners[e * 2]);
            bmax = Vector3.Max(bmax, corners[e * 2 + 1]);
        }

        // Optional attributes are assigned only when present, so a reused mesh must first lose
        // those of its previous merge.
        result.Clear();
        // Exactly 65535 vertices still fit 16 bits, the highest index being 65534; one more
        // switches to 32.
        result.IndexFormat = layout.VertexCount > ushort.MaxValue ? IndexFormat.UInt32 : IndexFormat.UInt16;
        result.Vertices = positions;
        result.Normals = normals;
        if (tangents != null)
        {
            result.Tangents = tangents;
        }

        if (colors != null)
        {
            result.Colors = colors;
        }

        for (var c = 0; c < uvs.Length; c++)
        {
            if (uvs[c] == null)
            {
                continue;
            }

            // Channels were gathered as four components and are narrowed to their planned
            // dimension; absent ones were skipped, so the default case is 4.
            switch (uvDims[c])
            {
                case 2:
                    result.SetUVs(c, uvs[c].Select(u => new Vector2(u.X, u.Y)).ToArray());
                    break;
                case 3:
                    result.SetUVs(c, uvs[c].Select(u => new Vector3(u.X, u.Y, u.Z)).ToArray());
                    break;
                default:
                    result.SetUVs(c, uvs[c]);
                    break;
            }
        }

        if (instanceIds != null)
        {
            result.SetUVs(BatcherUtils.InstancingChannel, instanceIds);
        }

        result.Triangles = triangles;
        // The union of transformed boxes encloses the sources' boxes but can be looser than a box
        // around the vertices.
        result.Bounds = Bounds.FromMinMax(bmin, bmax);
    }

    /// <summary>
    /// Stands in when a mesh's bounds are all zero. Reading v[0] needs at least one vertex, which
    /// Plan ensures.
    /// </summary>
    private static Bounds BoundsOf(ReadOnlySpan<Vector3> v)
    {
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
