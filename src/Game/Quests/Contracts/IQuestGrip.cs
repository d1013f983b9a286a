using Zoo.Engine;

namespace Quests;

/// <summary>A grip the player's hand took or let go, with the object of its pickup.</summary>
public interface IQuestGrip
{
    SceneObject? PickupObject { get; }
}
