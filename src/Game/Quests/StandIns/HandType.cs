namespace Quests.StandIns;

/// <summary>Which hand holds a grip.</summary>
public enum HandType
{
    None = 0,
    Left = 1,
    Right = 2,
}
