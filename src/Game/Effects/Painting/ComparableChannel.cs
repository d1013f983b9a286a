namespace Veltrane.TexturePainter;

/// <summary>Which byte of a pixel a comparison reads: the only one, or R, G, B, A of four.</summary>
public enum ComparableChannel
{
    SingleChannel = 0,
    R = 1,
    G = 2,
    B = 3,
    A = 4,
}
