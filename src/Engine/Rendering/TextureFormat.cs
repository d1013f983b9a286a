namespace Zoo.Engine.Rendering;

/// <summary>Pixel layouts of CPU textures (all 8 bits per channel, uncompressed).</summary>
public enum TextureFormat
{
    RGBA32,
    Alpha8,
    R8,
}
