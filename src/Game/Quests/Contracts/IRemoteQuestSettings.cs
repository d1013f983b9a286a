namespace Quests;

/// <summary>The remote game settings the quest layer reads: the per-quest cooldown overrides as JSON text.</summary>
public interface IRemoteQuestSettings
{
    /// <summary>A JSON array of records with "Id" (a quest name) and "cooldown" (seconds); empty for none.</summary>
    string QuestOverrides { get; }
}
