using System.Numerics;

namespace Effects;

/// <summary>The cross-section of a water tube: points in the tube's XY plane, scaled by <see cref="size"/>.</summary>
public sealed class ShapeData
{
    public float size = 1f;
    public List<Vector2> vertices;
    public int snapX;
    public int snapY;

    public ShapeData(List<Vector2>? points = null)
    {
        vertices = points ?? new List<Vector2>();
        if (points == null)
        {
            CirclePreset(8);
        }
    }

    public int Segments => vertices.Count - 1;

    /// <summary>segments + 1 points on the unit circle; the last repeats the first.</summary>
    public void CirclePreset(int segments)
    {
        vertices.Clear();
        for (var i = 0; i <= segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            vertices.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    /// <summary>The editor's snapping of a value to a step, within a threshold.</summary>
    public static float SnapTo(float val, float snapInterval, float threshold)
    {
        var v = (float)Math.Truncate(val);
        if (snapInterval <= 0)
        {
            return v;
        }

        var m = MathF.Floor(val / snapInterval) * snapInterval;
        if (v - m < threshold)
        {
            return m;
        }

        return m + snapInterval - v < threshold ? m + snapInterval : v;
    }
}
