using OrvantaRemote;

namespace Publisher;

/// <summary>
/// The game's remote settings, filled in place from the remote configuration's "game_config" before the
/// zoo loads. Field names are the configuration's member names.
/// </summary>
public sealed class RemoteGameConfig : IRemoteGameConfig
{
    /// <summary>Seconds of game time between interstitial offers.</summary>
    public int interstisialCooldown = 60;

    /// <summary>Seconds of the on-screen countdown before an interstitial.</summary>
    public int interstisialUITimer = 15;

    /// <summary>Remote switch for a banner at start.</summary>
    public bool bannerEnabled;

    /// <summary>The quest index whose completion opens the rate-us prompt.</summary>
    public int rateUsQuestIndex = 2;

    /// <summary>JSON text of a list of {Id, cooldown} records: remote quest cooldowns.</summary>
    public string questOverrides = "";

    /// <summary>JSON text of a list of {Id, QuestIndex} records: cross-promotion offers by quest.</summary>
    public string crossPromoOverrides = "";
}
