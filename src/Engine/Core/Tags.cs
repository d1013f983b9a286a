namespace Zoo.Engine;

/// <summary>Engine-level tag names; the game's own tags are authored in its content.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}
