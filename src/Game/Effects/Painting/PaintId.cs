namespace Veltrane.TexturePainter;

/// <summary>A painting's key: as one 64-bit number, painter id × 2^32 + paintable id (as unsigned 32 bits).</summary>
public readonly record struct PaintId(int PaintableId, int PainterId)
{
    public long Value => ((long)PainterId << 32) | (uint)PaintableId;
}
