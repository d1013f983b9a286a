/*
 * Lists the kinds a Light can take; Directional is zero.
 */
namespace Zoo.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
