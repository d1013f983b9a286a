using Veltrane.VR;

namespace Quests;

/// <summary>The player's grabber as quests see it.</summary>
public interface IQuestGrabber
{
    /// <summary>A grab by the player's hand has completed.</summary>
    event Action<IQuestGrip, HandType>? OnEndGrab;

    /// <summary>A held item has been let go.</summary>
    event Action<IQuestGrip, HandType>? OnEndUngrab;
}
