namespace Veltrane.VR;

/// <summary>The category of an item and, as bit numbers of a flag set, the categories a socket accepts.</summary>
public enum SocketCategory
{
    Default = 0,
    Other = 1,
    Handcuffs = 2,
    Jetpack = 3,
    Hat = 4,
    Glasses = 5,
    Mask = 6,
    Mouth = 7,
    Nose = 8,
    Belt = 9,
    Food = 10,
    Key = 11,
}
