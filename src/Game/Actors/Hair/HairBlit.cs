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

    private static Color Sample(Texture2D t, float u, float v)
    {
        var c = t.GetPixel(Math.Min(t.Width - 1, (int)(u * t.Width)), Math.Min(t.Height - 1, (int)(v * t.Height)));
        return t.Format == TextureFormat.RGBA32 ? c : new Color(c.R, c.R, c.R, 1f);
    }
}
