/*
 * Blends one brush stroke into a canvas on the CPU, triangle by triangle. Paint reads the brush
 * properties from the material once, packs them into a Stroke and hands it to PaintTriangle for
 * each triangle. PaintTriangle rejects distant or degenerate triangles, finds the rectangle of
 * texels the stroke may reach, then maps each texel centre back to a surface position to measure
 * its distance. Apply is not called here; the returned flag reports whether any texel was blended.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>
/// The built-in brush: a round stroke of radius "_BrushSize" swept from "_BrushWorldPosPrev" to "_BrushWorldPos"
/// (in the paintable's space), fully painted inside "_BrushHardness" of its radius and fading to its edge, in
/// "_BrushColor" times "_BrushOpacity". Only the texels under the stroke are visited: each triangle near it maps
/// the stroke into texture space.
/// </summary>
public sealed class SegmentBrush : PaintBrushProgram
{
    private static readonly int ColorId = Shader.PropertyToID("_BrushColor");
    private static readonly int SizeId = Shader.PropertyToID("_BrushSize");
    private static readonly int HardnessId = Shader.PropertyToID("_BrushHardness");
    private static readonly int OpacityId = Shader.PropertyToID("_BrushOpacity");
    private static readonly int PosId = Shader.PropertyToID("_BrushWorldPos");
    private static readonly int PrevId = Shader.PropertyToID("_BrushWorldPosPrev");

    public override bool Paint(Texture2D canvas, Material material, IReadOnlyList<PaintTriangle> triangles)
    {
        var radius = material.GetFloat(SizeId);
        // Written as a negation so that a NaN radius is refused along with zero and negative ones.
        if (!(radius > 0))
        {
            return false;
        }

        var color = material.GetColor(ColorId);
        var opacity = material.HasProperty(OpacityId) ? material.GetFloat(OpacityId) : 1f;
        // The clamp keeps the inner radius between 0 and the full radius, which the fade in
        // PaintTriangle relies on.
        var hardness = Math.Clamp(material.GetFloat(HardnessId), 0f, 1f);
        var b = material.GetVector(PosId);
        var a = material.GetVector(PrevId);
        var stroke = new Stroke(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), radius, hardness * radius, color, Math.Clamp(opacity, 0f, 1f));
        var changed = false;
        foreach (var t in triangles)
        {
            // The |= operator does not short-circuit, so later triangles are still painted once
            // one has changed the canvas.
            changed |= PaintTriangle(canvas, t, stroke);
        }

        return changed;
    }

    private static bool PaintTriangle(Texture2D canvas, PaintTriangle t, in Stroke s)
    {
        // Growing the triangle's box by the radius lets the stroke be tested as a bare segment
        // box. The test is coarse: passing it does not mean the stroke touches the triangle.
        var min = Vector3.Min(Vector3.Min(t.P0, t.P1), t.P2) - new Vector3(s.Radius);
        var max = Vector3.Max(Vector3.Max(t.P0, t.P1), t.P2) + new Vector3(s.Radius);
        var smin = Vector3.Min(s.A, s.B);
        var smax = Vector3.Max(s.A, s.B);
        if (smax.X < min.X || smin.X > max.X || smax.Y < min.Y || smin.Y > max.Y || smax.Z < min.Z || smin.Z > max.Z)
        {
            return false;
        }

        // Texture space of the triangle: uv = Uv0 + (e1, e2) (b1, b2); position = P0 + (f1, f2) (b1, b2).
        var e1 = t.Uv1 - t.Uv0;
        var e2 = t.Uv2 - t.Uv0;
        var det = e1.X * e2.Y - e1.Y * e2.X;
        // A triangle with no area in texture space covers no texels, and its determinant could not
        // be inverted below. Abs lets mirrored triangles, whose determinant is negative, through.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var f1 = t.P1 - t.P0;
        var f2 = t.P2 - t.P0;
        var normal = Vector3.Cross(f1, f2);
        var area2 = normal.LengthSquared();
        if (area2 < 1e-20f)
        {
            return false;
        }

        // The stroke's ends in texture space (projected onto the triangle's plane), and its radius there.
        Vector2 ToUv(Vector3 p)
        {
            var d = p - t.P0;
            // Barycentric weights of the point; its offset along the normal cancels out, which
            // makes this a projection. For P1, d equals f1, so b1 is 1, b2 is 0 and the result is
            // Uv1.
            var b1 = Vector3.Dot(Vector3.Cross(d, f2), normal) / area2;
            var b2 = Vector3.Dot(Vector3.Cross(f1, d), normal) / area2;
            return t.Uv0 + e1 * b1 + e2 * b2;
        }

        // Texture units per unit of length, taken from the most stretched edge and widened by
        // half. An edge 2 long spanning 0.5 in texture space gives 0.25, so the scale is at least
        // 0.375. Too small a value would crop the stroke's rim.
        var scale = MathF.Max(MathF.Max(e1.Length() / Math.Max(f1.Length(), 1e-9f), e2.Length() / Math.Max(f2.Length(), 1e-9f)),
            (t.Uv2 - t.Uv1).Length() / Math.Max((t.P2 - t.P1).Length(), 1e-9f)) * 1.5f;
        var ua = ToUv(s.A);
        var ub = ToUv(s.B);
        var ruv = s.Radius * scale;
        var uvMin = Vector2.Max(Vector2.Min(ua, ub) - new Vector2(ruv), Vector2.Min(Vector2.Min(t.Uv0, t.Uv1), t.Uv2));
        var uvMax = Vector2.Min(Vector2.Max(ua, ub) + new Vector2(ruv), Vector2.Max(Vector2.Max(t.Uv0, t.Uv1), t.Uv2));
        int w = canvas.Width, h = canvas.Height;
        if (!BrushTexels.Rect(uvMin, uvMax, w, h, out var x0, out var x1, out var y0, out var y1))
        {
            return false;
        }

        var data = canvas.GetRawTextureData();
        var bpp = Texture2D.BytesPerPixel(canvas.Format);
        var (cr, cg, cb, ca) = s.Color.ToBytes();
        var inv = 1f / det;
        var changed = false;
        for (var y = y0; y <= y1; y++)
        {
            var v = (y + 0.5f) / h;
            for (var x = x0; x <= x1; x++)
            {
                var u = (x + 0.5f) / w;
                var du = u - t.Uv0.X;
                var dv = v - t.Uv0.Y;
                var b1 = (du * e2.Y - dv * e2.X) * inv;
                var b2 = (dv * e1.X - du * e1.Y) * inv;
                // The small tolerance keeps texel centres lying on an edge from being lost to
                // rounding.
                if (b1 < -1e-4f || b2 < -1e-4f || b1 + b2 > 1.0001f)
                {
                    continue;
                }

                var p = t.P0 + f1 * b1 + f2 * b2;
                // Distance is measured on the surface, not in texture space, so a stretched layout
                // does not distort the stroke.
                var dist = BrushTexels.DistanceToSegment(p, s.A, s.B);
                if (dist >= s.Radius)
                {
                    continue;
                }

                // With radius 0.2 and inner radius 0.1, a distance of 0.15 gives a cover of 0.5.
                // At full hardness both radii are equal, and the check above leaves only distances
                // that take the first branch, so nothing divides by zero.
                var cover = dist <= s.Inner ? 1f : 1f - (dist - s.Inner) / (s.Radius - s.Inner);
                var alpha = cover * s.Opacity * (ca / 255f);
                if (alpha <= 0)
                {
                    continue;
                }

                var i = (y * w + x) * bpp;
                if (bpp == 4)
                {
                    data[i] = BrushTexels.Blend(data[i], cr, alpha);
                    data[i + 1] = BrushTexels.Blend(data[i + 1], cg, alpha);
                    data[i + 2] = BrushTexels.Blend(data[i + 2], cb, alpha);
                    // Alpha moves toward 255 rather than the brush's own alpha, which already
                    // weighs the blend.
                    data[i + 3] = BrushTexels.Blend(data[i + 3], 255, alpha);
                }
                else
                {
                    // Other formats get only their first byte written: coverage for Alpha8,
                    // otherwise the brush's red.
                    data[i] = BrushTexels.Blend(data[i], canvas.Format == TextureFormat.Alpha8 ? (byte)255 : cr, alpha);
                }

                changed = true;
            }
        }

        return changed;
    }

    private readonly record struct Stroke(Vector3 A, Vector3 B, float Radius, float Inner, Color Color, float Opacity);
}
