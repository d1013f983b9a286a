using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>The ads component's object "[Ads]": it hosts the ads routines and hands the outside SDKs their frames.</summary>
public sealed class OrvantaAdsHost : Component
{
    public const string ObjectName = "[Ads]";

    internal OrvantaOutside? Outside;

    protected override void OnUpdate()
    {
        if (Outside is null)
        {
            return;
        }

        Outside.Mediation.Pump(Host.Time.RealtimeSinceStartup);
        Outside.AdQuality.Pump();
    }
}
