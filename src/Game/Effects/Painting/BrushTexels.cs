using System.Numerics;

namespace Veltrane.TexturePainter;

/// <summary>
/// What the CPU brushes share: the texel rectangle a triangle's UVs cover, the distance to a stroke and the blend
/// of one channel.
/// </summary>
internal static class BrushTexels
{
    /// <summary>The texels of a <paramref name="width"/> × <paramref name="height"/> canvas between two UV corners (false: none).</summary>
    public static bool Rect(Vector2 uvMin, Vector2 uvMax, int width, int height, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(uvMin.X * width));
        x1 = Math.Min(width - 1, (int)MathF.Ceiling(uvMax.X * width));
        y0 = Math.Max(0, (int)MathF.Floor(uvMin.Y * height));
        y1 = Math.Min(height - 1, (int)MathF.Ceiling(uvMax.Y * height));
        return x0 <= x1 && y0 <= y1;
    }

    public static byte Blend(byte dst, byte src, float alpha) => (byte)(dst + (src - dst) * alpha + 0.5f);

    /// <summary>The distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var k = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * k);
    }
}
