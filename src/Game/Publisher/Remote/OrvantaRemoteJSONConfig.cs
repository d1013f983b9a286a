using OrvantaRemote;

namespace OrvantaSpace;

/// <summary>
/// The full remote configuration. A new record starts with <see cref="game_config"/> set to the game's own
/// object, so that reading fills that object in place.
/// </summary>
public sealed class OrvantaRemoteJSONConfig
{
    public IRemoteGameConfig? game_config;
    public OrvantaGameSettings game_settings = new();
    public OrvantaGameInternals internals = new();
    public OrvantaAdsConfig ad_config = new();
    public OrvantaAdsInternals ad_internals = new();
    public OrvantaAdsPlacments[]? ads_placements;
    public OrvantaCrossPromoData? cross_promo;
    public LocalizationData[]? localization;
    public string? version;
    public bool debug;
    public bool mediation_debugger;
    public string? gdpr;
}
