using Zoo.Engine;

/// <summary>
/// The scene's lip-sync service. Its steps are empty: each character's <c>LipSyncModule</c> steps its own analysis
/// (only while the character is visible), and the mouth animator points it at the playing line.
/// </summary>
public class LipSyncManager : Component
{
}
