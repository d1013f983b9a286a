namespace Veltrane.Actors;

/// <summary>A character's paint layers and their summed progress per category.</summary>
public interface IActorPaintableContainer
{
    List<ActorPaintable>? Paintables { get; }

    float GetPaintableProgress(ActorPaintableCategory category);
}
