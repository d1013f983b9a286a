namespace Zoo.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel (times <see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow a reference resolution, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}
