/*
 * Serves the current system time through a shared, stateless instance.
 */
namespace Quests;

/// <summary>The device's UTC clock.</summary>
public sealed class SystemQuestClock : IQuestClock
{
    public static readonly SystemQuestClock Instance = new();

    /// <summary>
    /// Read afresh on each access, so device clock changes show; fractions are dropped.
    /// </summary>
    public long UtcNowUnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
