namespace Zoo.Engine.Rendering;

/// <summary>
/// A texture the backend draws into (colour plus optional depth). Headless, only clears are kept: its CPU
/// copy holds the last clear colour, which is what a read-back returns without a backend.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture")
        : base(width, height, name)
    {
        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    public bool IsCreated { get; private set; }

    /// <summary>The colour of the last clear (what a headless read-back reports).</summary>
    public Color ClearColor { get; private set; } = Color.Clear;

    /// <summary>Set by the backend after it drew into the texture; headless it stays 0.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Called by the backend each time it has drawn into the texture.</summary>
    public void MarkDrawn() => DrawCount++;

    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    public void Release()
    {
        IsCreated = false;
        Version++;
    }

    internal void NoteClear(Color color)
    {
        IsCreated = true;
        ClearColor = color;
    }
}
