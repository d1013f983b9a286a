namespace Veltrane.VR;

/// <summary>Which hand: none, left or right.</summary>
public enum HandType
{
    None = 0,
    Left = 1,
    Right = 2,
}
