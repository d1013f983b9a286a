/*
 * Keeps the name, size and sampling settings common to textures; only subclasses can resize one or
 * raise its Version.
 */
namespace Zoo.Engine.Rendering;

/// <summary>Base of CPU textures and render targets.</summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        // Sizes below 1 become 1, so 0 by -5 gives 1 by 1 and subclass buffers sized from these
        // are never empty.
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Grows with every change the backend must upload.</summary>
    public int Version { get; protected set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Only sets the flag, which nothing can clear again.
    /// </summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
