using OrvantaSpace;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace Publisher;

/// <summary>
/// How the shell starts the publisher SDK, once, before the first scene's objects exist: give the SDK its
/// host, platform bridge, server settings and the shipped configuration copies, then run the game's start
/// hook (<see cref="OrvantaConfig.init"/>). The start-up then runs in the host's frames; the main menu waits
/// for <see cref="Orvanta.initialized"/>.
/// </summary>
public static class PublisherStartup
{
    /// <summary>Starts the SDK on <paramref name="host"/>; the settings default to those of the host's data folder and the environment.</summary>
    public static void Start(GameHost host, IPlatformBridge bridge, IShippedConfigSource? shippedConfigs, PublisherSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bridge);
        settings ??= PublisherSettings.Load(host.Paths);
        var environment = new OrvantaEnvironment(host, bridge)
        {
            Endpoint = settings.Endpoint,
            AppToken = settings.AppToken,
            ShippedConfigs = shippedConfigs,
            FirstRequestTimeout = settings.RequestTimeout,
            SecondRequestTimeout = settings.RequestTimeout,
            ConsentTimeoutSeconds = settings.ConsentTimeoutSeconds,
            AdvertisingIdTimeoutSeconds = settings.AdvertisingIdTimeoutSeconds,
            TermsOfUseLink = settings.TermsOfUseLink ?? OrvantaEnvironment.DefaultTermsOfUseLink,
            PrivacyPolicyLink = settings.PrivacyPolicyLink ?? OrvantaEnvironment.DefaultPrivacyPolicyLink,
        };

        Start(environment);
    }

    /// <summary>Starts the SDK with a ready environment (tests use short time-outs and a local server).</summary>
    public static void Start(OrvantaEnvironment environment)
    {
        OrvantaManager.UseEnvironment(environment);
        OrvantaConfig.init();
    }
}
