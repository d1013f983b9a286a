namespace Zoo.Engine.Rendering;

/// <summary>The pixels of a render texture read back after drawing: RGBA bytes, bottom row first.</summary>
public readonly record struct ReadbackResult(RenderTexture Texture, bool HasError, int Width, int Height, byte[] Data);
