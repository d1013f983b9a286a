using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>One painter painting on one paintable with its paint material.</summary>
public sealed class PaintingInstance(PaintId id, Material paintMaterial, BasePaintable paintable)
{
    public PaintId Id { get; } = id;

    public Material PaintMaterial { get; } = paintMaterial;

    public BasePaintable Paintable { get; } = paintable;
}
