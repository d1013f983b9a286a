namespace GeneralTools;

/// <summary>What a distance-check area is for; the system never reads it, listeners do.</summary>
public enum AreaFunction
{
    None = 0,
    GameZoneArea = 1,
    ActivityPresenceArea = 2,
    ActivityPrepareToPresenceArea = 3,
    BatchingArea = 4,
}
