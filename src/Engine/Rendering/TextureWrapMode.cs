/*
 * Wrap choices stored in Texture.WrapMode, which starts as Repeat, the zero value.
 */
namespace Zoo.Engine.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
