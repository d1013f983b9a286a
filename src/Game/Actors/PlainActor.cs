namespace Veltrane.Actors;

/// <summary>A root module with no behaviour of its own beyond the base spawn and despawn.</summary>
public sealed class PlainActor : ActorBase
{
}
