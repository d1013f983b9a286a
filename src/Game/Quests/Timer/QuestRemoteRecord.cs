namespace Quests;

/// <summary>One remote quest override: the quest's name and its cooldown in seconds (0 or less: none).</summary>
public sealed record QuestRemoteRecord(string Id, int Cooldown);
