namespace Quests;

/// <summary>What an area task counts: the player, or dynamic objects of listed agent kinds.</summary>
public enum CheckerObjectType
{
    Player = 0,
    DynamicObject = 1,
}
