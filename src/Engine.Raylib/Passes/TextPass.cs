/*
 * Draws each enabled, non-empty text mesh through the shared UI painter, at its projected point
 * and a size matching its world height.
 */
using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Raylib;

/// <summary>Text meshes as screen-space text at their projected positions.</summary>
internal static class TextPass
{
    public static void Draw(RenderWorld world, Camera camera, int targetHeight)
    {
        foreach (var text in world.TextMeshes)
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text) || text.MaxVisibleCharacters <= 0)
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(text.Transform.Position);
            // Points at or before the near plane are dropped, so text behind the camera is not
            // mirrored into view.
            if (p.Z <= camera.NearClipPlane)
            {
                continue;
            }

            var worldHeight = text.LineHeight * text.Transform.LossyScale.Y;
            // Perspective takes half the field of view in radians: height 1 at depth 10 with 60
            // degrees and 1080 pixels gives about 94.
            var pixels = camera.Orthographic
                ? worldHeight / (2 * camera.OrthographicSize) * camera.PixelHeight
                : worldHeight / (2 * p.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * camera.PixelHeight;
            if (pixels < 4)
            {
                continue;
            }

            var screenY = targetHeight - p.Y;
            UiPainter.Shared?.DrawText(text.VisibleText, new Vector2(p.X, screenY), pixels, text.Anchor, RenderContext.ToRl(text.Color));
        }
    }

}
