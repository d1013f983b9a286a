using Veltrane.VR;
using Zoo.Engine;

namespace Quests;

/// <summary>The item side of a socket as quests see it.</summary>
public interface IQuestSocketable
{
    SceneObject SceneObject { get; }

    SocketCategory Category { get; }

    /// <summary>True when the item's last release from a socket was forced by the game.</summary>
    bool IsForceUnattached { get; }

    /// <summary>True when that release was the player's hand reaching for the item: the player's own act, though forced for the socket.</summary>
    bool IsPulledByHand { get; }
}
