namespace Veltrane.Zoo;

/// <summary>The kind of character socket that a gift went into.</summary>
public enum TaskGiveItemSocket
{
    Hand = 0,
    Mouth = 1,
    Mask = 2,
    Nose = 3,
    Hat = 4,
    Belt = 5,
    Cuffs = 6,
}
