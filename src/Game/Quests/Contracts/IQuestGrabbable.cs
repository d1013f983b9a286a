namespace Quests;

/// <summary>A grabbable pickup's grab and drop notifications.</summary>
public interface IQuestGrabbable
{
    event Action? OnGrabEvent;

    event Action? OnDropEvent;
}
