using Zoo.Engine;

namespace Zoo.Content.Definitions;

/// <summary>The tags of the zoo's objects.</summary>
public static class ZooTags
{
    public const string Untagged = Tags.Untagged;
    public const string MainCamera = Tags.MainCamera;
    public const string Player = Tags.Player;

    /// <summary>Items whose contacts hurt characters (character hit receivers count only bodies so tagged).</summary>
    public const string HitSource = "HitSource";

    /// <summary>Flames and burning things.</summary>
    public const string Fire = "Fire";

    /// <summary>Water jets and splashes.</summary>
    public const string WaterTag = "Water";
}
