namespace Veltrane.Actors;

/// <summary>What a character's paint layer holds; a brush paints only the layers of its own category.</summary>
public enum ActorPaintableCategory
{
    Default = 0,
    Hair = 1,
    Bruises = 2,
    Shit = 3,
}

/// <summary>A layer whose coverage of a target mask is measured (-1 when it measures nothing).</summary>
public interface IActorTrackablePaintable
{
    float Progress { get; }

    ActorPaintableCategory Category { get; }
}

/// <summary>A character's paint layers and their summed progress per category.</summary>
public interface IActorPaintableContainer
{
    List<ActorPaintable>? Paintables { get; }

    float GetPaintableProgress(ActorPaintableCategory category);
}
