using OrvantaSpace;
using Publisher;
using Zoo.Engine;

namespace Interaction;

/// <summary>
/// The application set-up: 60 frames per second, a fixed physics step of 1/60 s and a maximum frame delta of 1/60 s
/// (at most one physics step per frame); on start, the publisher's banner when the remote configuration enables it.
/// </summary>
public class ApplicationConfigurator : Component
{
    public const int TargetFrameRate = 60;
    public const float FixedStep = 1f / 60f;

    /// <summary>The frame rate the application asks for (read by the desktop shell).</summary>
    public static int RequestedFrameRate { get; private set; } = TargetFrameRate;

    /// <summary>Whether the start step asked for the banner (for diagnostics and tests).</summary>
    public bool BannerRequested { get; private set; }

    protected override void OnCreate()
    {
        RequestedFrameRate = TargetFrameRate;
        Time.FixedDeltaTime = FixedStep;
        Time.MaximumDeltaTime = FixedStep;
    }

    protected override void OnStart()
    {
        if (OrvantaConfig.remoteConfig.bannerEnabled)
        {
            BannerRequested = true;
            Orvanta.ShowBanner();
        }
    }
}
