/*
 * Names the axis that MWToonMaterial.HighGradientAxis stores as an int, with Y as zero.
 */
namespace VLQ.UltimateMWToon;

public enum HighGradientAxis
{
    Y = 0,
    X = 1,
    Z = 2,
}
