namespace Veltrane.Actors;

/// <summary>A layer whose coverage of a target mask is measured (-1 when it measures nothing).</summary>
public interface IActorTrackablePaintable
{
    float Progress { get; }

    ActorPaintableCategory Category { get; }
}
