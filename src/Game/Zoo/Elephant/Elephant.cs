using Veltrane.Actors;

namespace Veltrane.Zoo.Actors;

/// <summary>The elephant's root module: a character of the scene itself, with nothing of its own beyond the base.</summary>
public class Elephant : ActorBase
{
}
