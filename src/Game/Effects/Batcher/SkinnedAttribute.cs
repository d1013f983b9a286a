namespace Veltrane.Batcher;

/// <summary>One attribute of a merged skinned vertex: its flag, component format and count, and its vertex stream.</summary>
public readonly record struct SkinnedAttribute(VertexAttributeFlags Flag, string Format, int Dimension, int Stream)
{
    /// <summary>Bytes the attribute takes in its stream.</summary>
    public int Size => Format == "UNorm8" ? Dimension : Dimension * 4;
}
