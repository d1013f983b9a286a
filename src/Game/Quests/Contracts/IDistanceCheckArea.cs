using Quests.StandIns;

namespace Quests;

/// <summary>A tracked area with its kind.</summary>
public interface IDistanceCheckArea
{
    AreaZoneType? AreaZoneType { get; }
}
