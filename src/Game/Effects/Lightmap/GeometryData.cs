using Zoo.Engine.Rendering;

namespace LightmapPostProcessor;

/// <summary>A mesh that uses a lightmap, with its materials.</summary>
public sealed class GeometryData
{
    public Mesh? mesh;
    public List<Material?>? materials;
}
