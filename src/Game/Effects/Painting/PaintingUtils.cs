using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

public static class PaintingUtils
{
    /// <summary>Fills a paint canvas with one colour and marks it for upload.</summary>
    public static void ClearRenderTexture(Texture2D? canvas, Color clearColor)
    {
        if (canvas == null || canvas.IsDestroyed)
        {
            return;
        }

        canvas.Fill(clearColor);
        canvas.Apply();
    }
}
