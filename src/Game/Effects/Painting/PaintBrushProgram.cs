using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>What a paint material does to a canvas: lays its triangles out in texture space and blends the brush.</summary>
public abstract class PaintBrushProgram
{
    /// <summary>Paints <paramref name="triangles"/> into <paramref name="canvas"/> with the values of <paramref name="material"/>; true when pixels changed.</summary>
    public abstract bool Paint(Texture2D canvas, Material material, IReadOnlyList<PaintTriangle> triangles);
}
