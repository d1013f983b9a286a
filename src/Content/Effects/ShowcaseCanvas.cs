using Veltrane.TexturePainter.Example;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Effects;

/// <summary>The showcase's paint wall: a light canvas with the disk to cover drawn faintly on it, and that disk as the coverage mask.</summary>
public sealed class ShowcaseCanvas : TestSurface
{
    public const int CanvasSize = 256;
    private static readonly Color Wall = new(0.62f, 0.78f, 0.92f, 1f);
    private static readonly Color Target = new(0.52f, 0.68f, 0.85f, 1f);

    /// <summary>One byte per pixel: 255 inside the disk, 0 outside.</summary>
    public Texture2D Mask { get; } = Disk();

    public override Texture2D? CreateRenderTexture()
    {
        var canvas = new Texture2D(CanvasSize, CanvasSize, TextureFormat.RGBA32, "Paint Wall");
        var mask = Mask.GetRawTextureData();
        for (var y = 0; y < CanvasSize; y++)
        {
            for (var x = 0; x < CanvasSize; x++)
            {
                canvas.SetPixel(x, y, mask[y * CanvasSize + x] > 0 ? Target : Wall);
            }
        }

        canvas.Apply();
        return canvas;
    }

    private static Texture2D Disk()
    {
        var mask = new Texture2D(CanvasSize, CanvasSize, TextureFormat.R8, "Paint Mask");
        var data = mask.GetRawTextureData();
        for (var y = 0; y < CanvasSize; y++)
        {
            for (var x = 0; x < CanvasSize; x++)
            {
                float dx = x - CanvasSize / 2f, dy = y - CanvasSize / 2f;
                data[y * CanvasSize + x] = dx * dx + dy * dy < CanvasSize * CanvasSize * 0.09f ? (byte)255 : (byte)0;
            }
        }

        return mask;
    }
}
