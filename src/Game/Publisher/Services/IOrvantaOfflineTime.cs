using System.Collections;

namespace OrvantaSpace;

/// <summary>What the SDK core needs of the server-time and offline-time service.</summary>
public interface IOrvantaOfflineTime
{
    /// <summary>Starts tracking offline time; <paramref name="waitSeconds"/> is the tracker's wait.</summary>
    void Start(float waitSeconds);

    void Stop();

    /// <summary>A routine that hands the server's time (UTC Unix seconds) to <paramref name="answer"/>, or -1 when unknown.</summary>
    IEnumerator GetServerTime(Action<long> answer);
}
