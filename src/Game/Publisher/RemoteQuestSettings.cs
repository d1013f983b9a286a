using Quests;

namespace Publisher;

/// <summary>The quest layer's remote settings, read from the game's one <see cref="RemoteGameConfig"/>.</summary>
public sealed class RemoteQuestSettings : IRemoteQuestSettings
{
    private readonly RemoteGameConfig _config;

    public RemoteQuestSettings(RemoteGameConfig? config = null) => _config = config ?? OrvantaConfig.remoteConfig;

    public static RemoteQuestSettings Instance { get; } = new();

    public string QuestOverrides => _config.questOverrides ?? string.Empty;
}
