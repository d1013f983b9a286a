namespace Quests;

/// <summary>The wall clock of the quest cooldown.</summary>
public interface IQuestClock
{
    /// <summary>The current UTC time in Unix seconds.</summary>
    long UtcNowUnixSeconds { get; }
}
