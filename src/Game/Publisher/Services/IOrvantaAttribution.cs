namespace OrvantaSpace;

/// <summary>What the SDK core needs of the install-attribution component.</summary>
public interface IOrvantaAttribution
{
    /// <summary>Starts attribution with the attribution SDK's app token.</summary>
    void Init(string attributionAppToken);

    /// <summary>Tracks an attribution event for a completed level.</summary>
    void TrackLevelEvent(string eventToken, int level);
}
