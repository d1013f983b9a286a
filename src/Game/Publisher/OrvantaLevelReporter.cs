using OrvantaSpace;
using Quests;

namespace Publisher;

/// <summary>The quest manager's level reports, handed to the publisher SDK as its level events.</summary>
public sealed class OrvantaLevelReporter : IQuestLevelReporter
{
    public static OrvantaLevelReporter Instance { get; } = new();

    public void LevelStart(int level, string context) => Orvanta.LevelStart(level, context);

    public void LevelComplete(int level, string context) => Orvanta.LevelComplete(level, context);
}
