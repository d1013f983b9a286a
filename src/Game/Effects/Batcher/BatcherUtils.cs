using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>Vertex-layout helpers of the batcher: attribute flags of a mesh and the checks every merge runs first.</summary>
public static class BatcherUtils
{
    /// <summary>Texture channels a merged vertex can carry (0 to 3; channel 4 holds the instancing index).</summary>
    public const int MergedUvChannels = 4;

    /// <summary>The channel that carries an element's index in an instancing group's merged mesh.</summary>
    public const int InstancingChannel = 4;

    /// <summary>
    /// Makes a skinned renderer keep the box of its current pose as fixed local bounds (in its root bone's space):
    /// the box is taken from the posed bones, not from the recorded bounds.
    /// </summary>
    public static void RecalculateBoundsDirty(SkinnedMeshRenderer skinned)
    {
        skinned.LocalBounds = null;
        var world = skinned.Bounds;
        skinned.LocalBounds = world.Transformed((skinned.RootBone ?? skinned.Transform).WorldToLocalMatrix);
    }

    /// <summary>Every member in ascending value order.</summary>
    public static readonly VertexAttributeFlags[] VertexAttributeFlagsList = Enum.GetValues<VertexAttributeFlags>()
        .Where(f => f != VertexAttributeFlags.Nothing).OrderBy(f => (int)f).ToArray();

    /// <summary>
    /// Copies <paramref name="requests"/> into <paramref name="into"/> with the removals first and the additions after,
    /// each kind in the order it was asked for: the order a loop applies pending requests in, without a copy per frame.
    /// </summary>
    public static void RemovalsFirst<T>(List<(T Item, bool Add)> requests, List<(T Item, bool Add)> into)
    {
        into.Clear();
        foreach (var r in requests)
        {
            if (!r.Add)
            {
                into.Add(r);
            }
        }

        foreach (var r in requests)
        {
            if (r.Add)
            {
                into.Add(r);
            }
        }
    }

    /// <summary>The flag of texture channel <paramref name="channel"/> (0-3) with <paramref name="dimension"/> components (2-4).</summary>
    public static VertexAttributeFlags TexCoordFlag(int channel, int dimension)
    {
        if (channel is < 0 or >= MergedUvChannels || dimension is < 2 or > 4)
        {
            throw new NotImplementedException($"VertexAttribute TexCoord{channel} is not supported");
        }

        return (VertexAttributeFlags)(16 << (3 * channel + dimension - 2));
    }

    /// <summary>
    /// The attributes of <paramref name="mesh"/> as merge flags. A mesh must carry positions and normals;
    /// texture channels 4 to 7 are not supported.
    /// </summary>
    public static VertexAttributeFlags GetFlags(Mesh mesh)
    {
        var flags = VertexAttributeFlags.Position;
        if (mesh.HasNormals)
        {
            flags |= VertexAttributeFlags.Normal;
        }

        if (mesh.HasTangents)
        {
            flags |= VertexAttributeFlags.Tangent;
        }

        if (mesh.HasColors)
        {
            flags |= VertexAttributeFlags.Color;
        }

        for (var c = 0; c < Mesh.MaxUvChannels; c++)
        {
            if (mesh.HasUv(c))
            {
                flags |= TexCoordFlag(c, mesh.GetUvDimension(c));
            }
        }

        return flags;
    }

    /// <summary>Dimension of texture channel <paramref name="channel"/> in <paramref name="flags"/> (0 when absent).</summary>
    public static int UvDimension(VertexAttributeFlags flags, int channel)
    {
        for (var d = 2; d <= 4; d++)
        {
            if ((flags & TexCoordFlag(channel, d)) != 0)
            {
                return d;
            }
        }

        return 0;
    }

    /// <summary>"/Root/Parent/Name" of a scene object, for messages.</summary>
    public static string GetPath(SceneObject obj)
    {
        var path = "/" + obj.Name;
        for (var p = obj.Transform.Parent; p != null; p = p.Parent)
        {
            path = "/" + p.SceneObject.Name + path;
        }

        return path;
    }

    /// <summary>max(4, <paramref name="loopLength"/> / <paramref name="threads"/>): the inner batch size of the merge jobs.</summary>
    public static int GetInnerLoopCounts(int loopLength, int threads) => Math.Max(4, threads == 0 ? 0 : loopLength / threads);
}
