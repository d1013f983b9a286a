namespace Zoo.Engine.Rendering;

/// <summary>Size of the window's drawing area in pixels, as the render world last used on this thread knows it.</summary>
public static class Screen
{
    public static int Width => RenderWorld.Current?.ScreenWidth ?? RenderWorld.DefaultWidth;

    public static int Height => RenderWorld.Current?.ScreenHeight ?? RenderWorld.DefaultHeight;

    public static float Dpi => 96f;
}
