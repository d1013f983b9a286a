namespace Veltrane.VR;

/// <summary>An item that can break (an egg, a bottle); a character's throw breaks it when it hits the player.</summary>
public interface IBreakable
{
    void Break();
}
