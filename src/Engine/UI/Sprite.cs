using Zoo.Engine.Rendering;

namespace Zoo.Engine.UI;

/// <summary>A picture for UI images: a texture and the part of it (in pixels, origin bottom-left) to show.</summary>
public sealed class Sprite(Texture2D texture, Rect? rect = null, string? name = null)
{
    public Texture2D Texture { get; } = texture;

    public Rect Rect { get; } = rect ?? new Rect(0, 0, texture.Width, texture.Height);

    public string Name { get; } = name ?? texture.Name;
}
