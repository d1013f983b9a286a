using Publisher;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace Zoo.Content.Publisher;

/// <summary>The shell's one call to start the publisher SDK with the game's shipped configuration.</summary>
public static class PublisherContent
{
    /// <summary>
    /// Starts the SDK on <paramref name="host"/> (call it once, after <see cref="GameHost.UseStorage"/> and before
    /// the first scene loads). The settings come from the data folder's "publisher.json" and the environment.
    /// </summary>
    public static void StartSdk(GameHost host, IPlatformBridge bridge, PublisherSettings? settings = null)
    {
        PublisherStartup.Start(host, bridge, ShippedRemoteConfig.Of(host), settings);
        OrvantaSpace.GdprPopup.WindowTemplate = ConsentWindow.Template;
    }
}
