using System.Numerics;

namespace Zoo.Engine.UI;

/// <summary>One UI element under a screen point. Lists of results are ordered topmost first.</summary>
public readonly record struct RaycastResult(SceneObject? Object, UIGraphic? Graphic, Canvas? Canvas, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => Object != null;
}
