using System.Numerics;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>A pre-computed texture coordinate set for one mesh: one coordinate per vertex, written into channel <see cref="TargetUV"/>.</summary>
public sealed class UVExpanderData
{
    public int TargetUV;
    public int Resolution;
    public Vector2[] Uvs = Array.Empty<Vector2>();

    public void SetUVs(int targetUV, Vector2[] uvs, int resolution)
    {
        TargetUV = targetUV;
        Uvs = uvs;
        Resolution = resolution;
    }

    /// <summary>Writes the set into the renderer's mesh (the filter's mesh of a mesh renderer, the shared mesh of a skinned one).</summary>
    public void Apply(Renderer? renderer)
    {
        var mesh = renderer switch
        {
            MeshRenderer m => m.GetComponent<MeshFilter>()?.SharedMesh ?? m.Mesh,
            SkinnedMeshRenderer s => s.SharedMesh,
            _ => null,
        };
        Apply(mesh);
    }

    public void Apply(Mesh? mesh)
    {
        if (mesh == null || mesh.IsDestroyed || Uvs.Length != mesh.VertexCount)
        {
            return;
        }

        mesh.SetUVs(TargetUV, Uvs);
    }

    /// <summary>
    /// The set that lays <paramref name="mesh"/>'s first coordinates into cell <paramref name="cell"/> of a
    /// <paramref name="cells"/> × <paramref name="cells"/> atlas, one texel of padding inside the cell's edges.
    /// </summary>
    public static UVExpanderData ForCell(Mesh mesh, int cell, int cells, int targetUV, int resolution)
    {
        var uvs = new List<Vector2>();
        mesh.GetUVs(0, uvs);
        var size = 1f / cells;
        var pad = Math.Min(size * 0.25f, 1f / Math.Max(resolution, 1));
        var origin = new Vector2(cell % cells * size + pad, cell / cells * size + pad);
        var span = size - 2 * pad;
        var data = new UVExpanderData();
        data.SetUVs(targetUV, uvs.Select(uv => origin + Vector2.Clamp(uv, Vector2.Zero, Vector2.One) * span).ToArray(), resolution);
        return data;
    }
}
