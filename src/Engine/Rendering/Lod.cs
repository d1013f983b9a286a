namespace Zoo.Engine.Rendering;

/// <summary>
/// One level of detail: shown while the group's height on screen, as a fraction of the screen's height, is at
/// least <paramref name="ScreenRelativeTransitionHeight"/>.
/// </summary>
public sealed record Lod(float ScreenRelativeTransitionHeight, Renderer[] Renderers);
