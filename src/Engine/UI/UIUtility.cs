using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.UI;

/// <summary>Conversions between the world, the screen and canvas rectangles.</summary>
public static class UIUtility
{
    /// <summary>
    /// Where a world point appears on the canvas, in canvas units from its bottom-left corner; false when it
    /// is behind the camera.
    /// </summary>
    public static bool WorldToCanvasPoint(Camera camera, Canvas canvas, Vector3 world, out Vector2 canvasPoint)
    {
        var screen = camera.WorldToScreenPoint(world);
        canvasPoint = new Vector2(screen.X, screen.Y) / Math.Max(canvas.ScaleFactor, 1e-6f);
        return screen.Z > 0;
    }

    /// <summary>A screen point in a rectangle's units relative to its pivot.</summary>
    public static Vector2 ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint) => rect.ScreenToLocalPoint(screenPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    /// <summary>A new UI object under <paramref name="parent"/> with a rectangle transform.</summary>
    public static RectTransform CreateElement(Scene scene, string name, Transform? parent)
    {
        var obj = scene.CreateObject(name, parent);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }
}
