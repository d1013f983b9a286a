/*
 * Names the socket objects of a human rig once as string constants and gathers them in a list, so
 * code that needs a socket by name or by position draws on the same values.
 */
namespace Zoo.Content.Rigs;

/// <summary>The item socket points of a human rig, in the order a character's socket list keeps them.</summary>
public static class SocketNames
{
    public const string LeftHand = "LeftHandSocket";
    public const string RightHand = "RightHandSocket";
    public const string LeftBelt = "LeftBeltSocket";
    public const string RightBelt = "RightBeltSocket";
    public const string LeftHandcuffs = "LeftHandcuffsSocket";
    public const string RightHandcuffs = "RightHandcuffsSocket";
    public const string Hat = "HatSocket";
    public const string Glasses = "GlassesSocket";
    public const string Mask = "MaskSocket";
    public const string Nose = "NoseSocket";
    public const string Belt = "BeltSocket";
    public const string Chest = "ChestSocket";
    public const string Mouth = "MouthSocket";

    /// <summary>
    /// Position counts: LeftHand is 0 and Mouth is 12, so an insertion shifts every later entry.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        LeftHand, RightHand, LeftBelt, RightBelt, LeftHandcuffs, RightHandcuffs, Hat, Glasses, Mask, Nose, Belt, Chest, Mouth,
    };
}
