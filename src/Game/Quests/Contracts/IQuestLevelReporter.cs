namespace Quests;

/// <summary>Where the quest manager reports quest starts and completions (the publisher's level events).</summary>
public interface IQuestLevelReporter
{
    void LevelStart(int level, string context);

    void LevelComplete(int level, string context);
}
