/*
 * Gives each transparency choice an explicit number, so reordering the names leaves their values
 * unchanged.
 */
namespace VLQ.UltimateMWToon;

public enum TransparencyMode
{
    Off = 0,
    Alpha = 1,
    Premultiply = 2,
    Additive = 3,
    Multiply = 4,
}
