/*
 * Lists tonemapping choices with fixed numeric values, None being zero.
 */
namespace LightmapPostProcessor;

public enum TonemappingMode
{
    None = 0,
    ACES = 1,
    Filmic = 2,
    Agx = 3,
    Reinhard = 4,
    GT = 5,
    Neutral = 6,
}
