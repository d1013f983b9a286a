using Zoo.Engine;
using Zoo.Engine.Platform;

namespace OrvantaSpace;

/// <summary>
/// What the SDK runs on: the game host (clocks, settings store, persistent folder, routines), the platform
/// bridge, the publisher's server settings, the shipped configuration copies and the bounds of every wait.
/// </summary>
public sealed class OrvantaEnvironment
{
    /// <summary>The app token used when no setting gives another (a UUID-form build setting).</summary>
    public const string BuiltInAppToken = "5c1f0e7a-3b9d-4e26-8a47-d2f6b9c0e813";

    /// <summary>The server used when no setting gives another; it does not resolve, so the SDK starts offline.</summary>
    public const string BuiltInEndpoint = "https://config.orvanta.invalid";

    /// <summary>The consent window's terms-of-use page when no setting gives another.</summary>
    public const string DefaultTermsOfUseLink = "https://orvanta.example/terms-of-use";

    /// <summary>The consent window's privacy-policy page when no setting gives another.</summary>
    public const string DefaultPrivacyPolicyLink = "https://orvanta.example/privacy-policy";

    /// <summary>The app store's site when no setting gives another.</summary>
    public const string DefaultStoreSite = "https://play.google.com";

    public OrvantaEnvironment(GameHost host, IPlatformBridge bridge)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
    }

    public GameHost Host { get; }

    public IPlatformBridge Bridge { get; }

    /// <summary>The publisher server's base address (http or https), without a trailing slash.</summary>
    public string Endpoint { get; init; } = BuiltInEndpoint;

    /// <summary>The publisher's app token: sent as the bearer token and to the platform's sessions, never logged.</summary>
    public string AppToken { get; init; } = BuiltInAppToken;

    /// <summary>The copies of the remote configuration shipped with the game; null when it ships none.</summary>
    public IShippedConfigSource? ShippedConfigs { get; init; }

    /// <summary>Time-out of the configuration version request.</summary>
    public TimeSpan FirstRequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Time-out of the full configuration request.</summary>
    public TimeSpan SecondRequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer read from either configuration request.</summary>
    public long MaxConfigBytes { get; init; } = 2L * 1024 * 1024;

    /// <summary>Real seconds the start-up waits for the platform's consent answer before it goes on without one.</summary>
    public float ConsentTimeoutSeconds { get; init; } = 30f;

    /// <summary>Real seconds the start-up waits for the advertising id before it goes on without one.</summary>
    public float AdvertisingIdTimeoutSeconds { get; init; } = 10f;

    /// <summary>
    /// The longest wall-clock wait for the remote configuration; past it the start-up uses the cached or
    /// shipped copy. By default both request time-outs plus five seconds.
    /// </summary>
    public TimeSpan? ConfigurationWaitLimit { get; init; }

    /// <summary>The wall clock for time stamps and for the configuration wait.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The random source of request ids; null uses the engine's random source.</summary>
    public Random? Random { get; init; }

    /// <summary>The default terms-of-use page of the consent window.</summary>
    public string TermsOfUseLink { get; init; } = DefaultTermsOfUseLink;

    /// <summary>The default privacy-policy page of the consent window.</summary>
    public string PrivacyPolicyLink { get; init; } = DefaultPrivacyPolicyLink;

    /// <summary>The app store's site, before "/store/apps/details?id=" and an app id, for cross-promotion links.</summary>
    public string StoreSite { get; init; } = DefaultStoreSite;

    /// <summary>The time-out of one cross-promotion icon download.</summary>
    public TimeSpan IconTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest cross-promotion icon downloaded.</summary>
    public long MaxIconBytes { get; init; } = 2L * 1024 * 1024;

    /// <summary>The stand-ins of the outside ad, ad-quality and attribution SDKs (made on first use when not given).</summary>
    public OrvantaOutside? Outside { get; init; }

    internal TimeSpan EffectiveConfigurationWaitLimit =>
        ConfigurationWaitLimit ?? FirstRequestTimeout + SecondRequestTimeout + TimeSpan.FromSeconds(5);
}
