namespace OrvantaSpace;

/// <summary>The read-only view of the SDK's identity and session values (<see cref="Orvanta.info"/>).</summary>
public sealed class OrvantaInfo
{
    public string gameId => OrvantaManager.gameId;

    public string deviceId => OrvantaManager.deviceId;

    public string deviceIDFA => OrvantaManager.deviceIDFA;

    public string sessionId => OrvantaManager.sessionId;

    public string deviceOS => OrvantaManager.deviceOS;

    public string deviceModel => OrvantaManager.device;

    public string gameVersion => OrvantaManager.appVersion;

    public string buildVersionCode => OrvantaManager.buildVersionCode;

    public string country => OrvantaManager.country;

    public string countryCode => OrvantaManager.countryCode;

    public string liveVersion => OrvantaManager.liveVersion;

    /// <summary>Asks the platform for the number of the next event on every read.</summary>
    public int eventSeq => OrvantaPlatformManager.GetEventSeq();
}
