using OrvantaSpace;
using Quests;
using Zoo.Engine;

namespace Publisher;

/// <summary>The quest layer's remote settings, read from the game's <see cref="RemoteGameConfig"/> of one SDK run.</summary>
public sealed class RemoteQuestSettings : IRemoteQuestSettings
{
    private readonly RemoteGameConfig _config;

    public RemoteQuestSettings(RemoteGameConfig config) => _config = config ?? throw new ArgumentNullException(nameof(config));

    /// <summary>The settings of <paramref name="host"/>'s SDK run.</summary>
    public static RemoteQuestSettings Of(GameHost host) => host.GetOrAddService(h => new RemoteQuestSettings(OrvantaRun.Of(h).GameConfig));

    public string QuestOverrides => _config.questOverrides ?? string.Empty;
}
