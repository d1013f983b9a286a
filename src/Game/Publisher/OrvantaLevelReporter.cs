using OrvantaSpace;
using Quests;
using Zoo.Engine;

namespace Publisher;

/// <summary>The quest manager's level reports, handed to the publisher SDK as its level events.</summary>
public sealed class OrvantaLevelReporter : IQuestLevelReporter
{
    /// <summary>The reporter of <paramref name="host"/>; its reports reach the SDK of the host whose frame makes them.</summary>
    public static OrvantaLevelReporter Of(GameHost host) => host.GetOrAddService(_ => new OrvantaLevelReporter());

    public void LevelStart(int level, string context) => Orvanta.LevelStart(level, context);

    public void LevelComplete(int level, string context) => Orvanta.LevelComplete(level, context);
}
