namespace Veltrane.TexturePainter;

public static class ComparerUtils
{
    public static int CalculateOffset(ComparableChannel compareChannel) => (int)compareChannel - 1;

    /// <summary>The byte of pixel <paramref name="index"/>: the pixel itself with one byte per pixel (negative offset), else index × 4 + offset.</summary>
    public static int CalculatePixelIndex(int index, int channelOffset) => channelOffset < 0 ? index : index * 4 + channelOffset;

    public static float Remap01(float value, float minOld, float maxOld) => (value - minOld) / (maxOld - minOld);
}
