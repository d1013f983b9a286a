using System.Numerics;
using Veltrane.TexturePainter;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// The characters' brush ("Zoo/Actor Paint"): a capsule of radius "_BrushSize" between "_BrushWorldPosPrev" and
/// "_BrushWorldPos" (world space), fully painted inside "_BrushHardness" of its radius and fading in
/// "_BrushSegments" steps to its edge, in "_BrushColor" × "_BrushOpacity". A texel is painted only while its present
/// coverage (alpha) lies within "_GreaterThan" to "_LessThan"; the blend starts from "_PreviousMap" when it is given,
/// so texels shared by neighbouring triangles are painted once per dab. Only texels of triangles whose box meets
/// the capsule are visited.
/// </summary>
public sealed class ActorBrush : PaintBrushProgram
{
    public const string ShaderName = "Zoo/Actor Paint";

    private static readonly int ColorId = Shader.PropertyToID("_BrushColor");
    private static readonly int SizeId = Shader.PropertyToID("_BrushSize");
    private static readonly int HardnessId = Shader.PropertyToID("_BrushHardness");
    private static readonly int SegmentsId = Shader.PropertyToID("_BrushSegments");
    private static readonly int OpacityId = Shader.PropertyToID("_BrushOpacity");
    private static readonly int PosId = Shader.PropertyToID("_BrushWorldPos");
    private static readonly int PrevId = Shader.PropertyToID("_BrushWorldPosPrev");
    private static readonly int GreaterId = Shader.PropertyToID("_GreaterThan");
    private static readonly int LessId = Shader.PropertyToID("_LessThan");
    private static readonly int PreviousMapId = Shader.PropertyToID("_PreviousMap");

    public override bool Paint(Texture2D canvas, Material material, IReadOnlyList<PaintTriangle> triangles)
    {
        var brush = Read(material);
        if (brush == null)
        {
            return false;
        }

        var previous = material.GetTexture(PreviousMapId) as Texture2D;
        var source = previous != null && !previous.IsDestroyed && previous.Width == canvas.Width && previous.Height == canvas.Height
            && previous.Format == canvas.Format ? previous.GetRawTextureData() : canvas.GetRawTextureData();
        var changed = false;
        Dirty = (int.MaxValue, int.MaxValue, -1, -1);
        foreach (var t in triangles)
        {
            changed |= PaintTriangle(canvas, source, t, brush.Value);
        }

        return changed;
    }

    /// <summary>The texel rectangle (x0, y0, x1, y1) the last <see cref="Paint"/> changed; empty when x1 &lt; x0.</summary>
    public (int X0, int Y0, int X1, int Y1) Dirty { get; private set; }

    /// <summary>The dab a material describes, or null when its size paints nothing.</summary>
    public static Dab? Read(Material material)
    {
        var radius = material.GetFloat(SizeId);
        if (!(radius > 0))
        {
            return null;
        }

        var b = material.GetVector(PosId);
        var a = material.GetVector(PrevId);
        var lessThan = material.HasProperty(LessId) ? material.GetFloat(LessId) : 1f;
        return new Dab(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), radius, Math.Clamp(material.GetFloat(HardnessId), 0f, 1f),
            Math.Max(0, (int)material.GetFloat(SegmentsId)), material.GetColor(ColorId),
            Math.Clamp(material.HasProperty(OpacityId) ? material.GetFloat(OpacityId) : 1f, 0f, 1f), material.GetFloat(GreaterId), lessThan);
    }

    /// <summary>Whether a box (min, max) meets the dab's capsule.</summary>
    public static bool Meets(in Dab dab, Vector3 min, Vector3 max)
    {
        var r = new Vector3(dab.Radius);
        var smin = Vector3.Min(dab.A, dab.B) - r;
        var smax = Vector3.Max(dab.A, dab.B) + r;
        return !(smax.X < min.X || smin.X > max.X || smax.Y < min.Y || smin.Y > max.Y || smax.Z < min.Z || smin.Z > max.Z);
    }

    /// <summary>The cover of a texel at <paramref name="distance"/> from the capsule's axis (0 outside it).</summary>
    public static float Cover(in Dab dab, float distance)
    {
        if (distance >= dab.Radius)
        {
            return 0f;
        }

        var inner = dab.Hardness * dab.Radius;
        var cover = distance <= inner ? 1f : 1f - (distance - inner) / (dab.Radius - inner);
        return dab.Segments > 0 ? MathF.Ceiling(cover * dab.Segments) / dab.Segments : cover;
    }

    private bool PaintTriangle(Texture2D canvas, byte[] source, PaintTriangle t, in Dab s)
    {
        var min = Vector3.Min(Vector3.Min(t.P0, t.P1), t.P2);
        var max = Vector3.Max(Vector3.Max(t.P0, t.P1), t.P2);
        if (!Meets(s, min, max))
        {
            return false;
        }

        var e1 = t.Uv1 - t.Uv0;
        var e2 = t.Uv2 - t.Uv0;
        var det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var f1 = t.P1 - t.P0;
        var f2 = t.P2 - t.P0;
        int w = canvas.Width, h = canvas.Height;
        var uvMin = Vector2.Min(Vector2.Min(t.Uv0, t.Uv1), t.Uv2);
        var uvMax = Vector2.Max(Vector2.Max(t.Uv0, t.Uv1), t.Uv2);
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
                if (b1 < -1e-4f || b2 < -1e-4f || b1 + b2 > 1.0001f)
                {
                    continue;
                }

                var cover = Cover(s, BrushTexels.DistanceToSegment(t.P0 + f1 * b1 + f2 * b2, s.A, s.B));
                var alpha = cover * s.Opacity * (ca / 255f);
                if (alpha <= 0)
                {
                    continue;
                }

                var i = (y * w + x) * bpp;
                var present = source[i + bpp - 1] / 255f;
                if (present < s.GreaterThan || present > s.LessThan)
                {
                    continue;
                }

                if (bpp == 4)
                {
                    data[i] = BrushTexels.Blend(source[i], cr, alpha);
                    data[i + 1] = BrushTexels.Blend(source[i + 1], cg, alpha);
                    data[i + 2] = BrushTexels.Blend(source[i + 2], cb, alpha);
                    data[i + 3] = BrushTexels.Blend(source[i + 3], ca, alpha);
                }
                else
                {
                    data[i] = BrushTexels.Blend(source[i], cr, alpha);
                }

                changed = true;
                Dirty = (Math.Min(Dirty.X0, x), Math.Min(Dirty.Y0, y), Math.Max(Dirty.X1, x), Math.Max(Dirty.Y1, y));
            }
        }

        return changed;
    }

    /// <summary>One dab's values.</summary>
    public readonly record struct Dab(Vector3 A, Vector3 B, float Radius, float Hardness, int Segments, Color Color, float Opacity, float GreaterThan, float LessThan);
}
