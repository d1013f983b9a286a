namespace Veltrane.Actors;

/// <summary>A part that the character-building tool refreshes after it gives a character a new model.</summary>
public interface IActorCreatorUpdatable
{
    void UpdateForNewModel();
}
