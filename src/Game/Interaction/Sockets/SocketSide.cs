namespace Veltrane.VR;

/// <summary>The sign with which an item's side offset is applied.</summary>
public enum SocketSide
{
    Left = -1,
    Neutral = 0,
    Right = 1,
}
