/*
 * Checks HairBlit.Blit against a reference worked out pixel by pixel in the test. The cases mix
 * both texture formats with style sizes that do and do not divide the target evenly.
 */
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class HairBlitTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, 48, 40, 16, 12)]
    [InlineData(TextureFormat.RGBA32, 32, 32, 7, 5)]
    [InlineData(TextureFormat.R8, 20, 24, 8, 8)]
    [InlineData(TextureFormat.RGBA32, 64, 64, 16, 16, true)]
    [InlineData(TextureFormat.R8, 30, 20, 9, 4, true)]
    public void A_style_laid_over_the_layer_gives_the_source_times_the_nearest_style_texel(TextureFormat format, int w, int h, int tw, int th, bool allOrNothing = false)
    {
        // The fixed seed gives the same bytes on each run, so a failing pixel can be reproduced.
        var random = new Random(5);
        var source = new Texture2D(w, h, format, "source");
        random.NextBytes(source.GetRawTextureData());
        var style = new Texture2D(tw, th, TextureFormat.R8, "style");
        random.NextBytes(style.GetRawTextureData());
        if (allOrNothing)
        {
            // Styles as the looks make them: hair (255) or bare (0) in patches.
            var bytes = style.GetRawTextureData();
            for (var i = 0; i < bytes.Length; i++)
            {
                bytes[i] = (byte)(bytes[i] < 90 ? 0 : 255);
            }
        }
        var target = new Texture2D(w, h, format, "target");
        var material = new Material(Shader.Find(HairBlit.BlitShader), "blit");
        material.SetTexture("_Source", source);

        HairBlit.Blit(style, target, material, "_Source");

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var a = source.GetPixel(x, y);
                // Samples at the pixel centre. With w = 48 and tw = 16, x = 47 gives 47.5 / 48 *
                // 16 = 15.8, so texel 15. Min keeps a rounded-up result inside the style.
                var m = style.GetPixel(Math.Min(tw - 1, (int)((x + 0.5f) / w * tw)), Math.Min(th - 1, (int)((y + 0.5f) / h * th))).R;
                // The style scales colour but leaves alpha alone. A single-channel texture reads
                // back with green and blue 0 and alpha 1.
                var expected = format == TextureFormat.RGBA32 ? new Color(a.R * m, a.G * m, a.B * m, a.A) : new Color(a.R * m, 0f, 0f, 1f);
                Assert.Equal(expected.ToBytes(), target.GetPixel(x, y).ToBytes());
            }
        }
    }
}
