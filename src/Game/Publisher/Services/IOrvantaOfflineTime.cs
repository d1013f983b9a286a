namespace OrvantaSpace;

/// <summary>What the SDK core needs of the server-time and offline-time service.</summary>
public interface IOrvantaOfflineTime
{
    /// <summary>Starts tracking offline time; <paramref name="waitSeconds"/> is the tracker's wait.</summary>
    void Start(float waitSeconds);

    void Stop();

    /// <summary>The server's time in UTC Unix seconds, or -1 when unknown.</summary>
    int GetServerTime();
}
