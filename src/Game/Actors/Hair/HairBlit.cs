using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// The CPU blit of the composing materials: every texel of the target becomes "_Source" (or "_PaintMap") × the
/// drawn texture, both sampled at the target texel's centre, so a style's dark texels take hair away from what the
/// earlier styles left.
/// </summary>
public static class HairBlit
{
    public const string BlitShader = "Zoo/Hair Blit";

    public static void Blit(Texture2D? texture, Texture2D target, Material material, string sourceName)
    {
        if (texture == null || texture.IsDestroyed || target.IsDestroyed)
        {
            return;
        }

        var source = material.GetTexture(sourceName) as Texture2D;
        if (TryBlitMasked(source, texture, target))
        {
            target.Apply();
            return;
        }

        int w = target.Width, h = target.Height;
        var data = target.GetRawTextureData();
        var bpp = Texture2D.BytesPerPixel(target.Format);
        for (var y = 0; y < h; y++)
        {
            var v = (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var a = source != null ? Sample(source, u, v) : Color.White;
                var b = Sample(texture, u, v);
                var (r, g, bl, al) = new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A).ToBytes();
                var i = (y * w + x) * bpp;
                data[i] = r;
                if (bpp == 4)
                {
                    data[i + 1] = g;
                    data[i + 2] = bl;
                    data[i + 3] = al;
                }
            }
        }

        target.Apply();
    }

    // The byte products a × b / 255 as the colour path above rounds them, for the fast path below.
    private static readonly byte[] Products = MakeProducts();

    private static byte[] MakeProducts()
    {
        var table = new byte[256 * 256];
        for (var a = 0; a < 256; a++)
        {
            for (var b = 0; b < 256; b++)
            {
                table[a * 256 + b] = new Color(a / 255f * (b / 255f), 0f, 0f, 0f).ToBytes().R;
            }
        }

        return table;
    }

    /// <summary>
    /// The common case at memory speed, texel for texel what the general loop gives: a source of the target's size and
    /// format times a one-channel (R8) style texture, sampled at the nearest texel. False when the case does not apply.
    /// </summary>
    private static bool TryBlitMasked(Texture2D? source, Texture2D texture, Texture2D target)
    {
        int w = target.Width, h = target.Height;
        if (source == null || source.IsDestroyed || source.Width != w || source.Height != h || source.Format != target.Format
            || texture.Format != TextureFormat.R8 || w > 4096)
        {
            return false;
        }

        var bpp = Texture2D.BytesPerPixel(target.Format);
        var src = source.GetRawTextureData();
        var dst = target.GetRawTextureData();
        var mask = texture.GetRawTextureData();
        int tw = texture.Width, th = texture.Height;
        Span<int> column = stackalloc int[w];
        for (var x = 0; x < w; x++)
        {
            column[x] = Math.Min(tw - 1, (int)((x + 0.5f) / w * tw));
        }

        var products = Products;
        for (var y = 0; y < h; y++)
        {
            var row = Math.Min(th - 1, (int)((y + 0.5f) / h * th)) * tw;
            var x = 0;
            while (x < w)
            {
                // A run of target texels under one style texel value: styles are mostly all-or-nothing, so most
                // runs are a plain copy (255) or a clear (0).
                var m = mask[row + column[x]];
                var end = x + 1;
                while (end < w && mask[row + column[end]] == m)
                {
                    end++;
                }

                var from = y * w * bpp + x * bpp;
                var count = (end - x) * bpp;
                if (m == 255)
                {
                    if (!ReferenceEquals(src, dst))
                    {
                        src.AsSpan(from, count).CopyTo(dst.AsSpan(from, count));
                    }
                }
                else if (bpp == 1)
                {
                    for (var i = from; i < from + count; i++)
                    {
                        dst[i] = products[src[i] * 256 + m];
                    }
                }
                else
                {
                    for (var i = from; i < from + count; i += 4)
                    {
                        dst[i] = products[src[i] * 256 + m];
                        dst[i + 1] = products[src[i + 1] * 256 + m];
                        dst[i + 2] = products[src[i + 2] * 256 + m];
                        dst[i + 3] = products[src[i + 3] * 256 + 255];
                    }
                }

                x = end;
            }
        }

        return true;
    }

    private static Color Sample(Texture2D t, float u, float v)
    {
        var c = t.GetPixel(Math.Min(t.Width - 1, (int)(u * t.Width)), Math.Min(t.Height - 1, (int)(v * t.Height)));
        return t.Format == TextureFormat.RGBA32 ? c : new Color(c.R, c.R, c.R, 1f);
    }
}
