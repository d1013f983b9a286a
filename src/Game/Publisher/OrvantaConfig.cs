using System.Reflection;
using OrvantaSpace;

namespace Publisher;

/// <summary>
/// The game's publisher settings for the run: the game id, the one <see cref="RemoteGameConfig"/> instance and
/// the ad placement names. <see cref="init"/> is the game's start hook; it starts the SDK.
/// </summary>
public static class OrvantaConfig
{
    public const string AD_GAMEPLAY_INT = "int_gameplay";
    public const string AD_RANDOM_ITEM_CLAIM = "rew_RandomItemClaim";
    public const string AD_TIME_SKIP = "rew_TimeSkip";
    public const string AD_ITEM_CLAIM_SHELF = "rew_ShelfItemClaim";
    public const string AD_QUEST_SCREEN_ITEM_CLAIM = "rew_QuestScreenItemClaim";

    /// <summary>The game id used when the build sets none.</summary>
    internal const string FallbackGameId = "01JV3K8QZ5M7R2T9X4W6Y0B1CD";

    /// <summary>The publisher's id of this game (a 26-character ULID), from the build's "OrvantaGameId" setting.</summary>
    public static string gameId { get; } = ReadGameId();

    /// <summary>The game's remote settings of the SDK's run: made with its defaults with the run, never replaced.</summary>
    public static RemoteGameConfig remoteConfig => OrvantaRun.Current.GameConfig;

    /// <summary>The start hook: hands the game id and <see cref="remoteConfig"/> to the SDK, which starts at once.</summary>
    public static void init() => Orvanta.Init(gameId, remoteConfig);

    private static string ReadGameId()
    {
        var value = typeof(OrvantaConfig).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "OrvantaGameId")?.Value;
        return IsUlid(value) ? value! : FallbackGameId;
    }

    private static bool IsUlid(string? text) =>
        text is { Length: 26 } && text.All(c => char.IsAsciiDigit(c) || (char.IsAsciiLetterUpper(c) && c is not ('I' or 'L' or 'O' or 'U')));
}
