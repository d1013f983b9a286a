/*
 * Names the two modes whose queue, depth writing and blending MWToonMaterial.SetRenderingMode
 * applies.
 */
namespace VLQ.UltimateMWToon;

public enum MWRenderingMode
{
    Opaque = 0,
    Transparent = 1,
}
