using Veltrane.Actors;

/// <summary>
/// A little monkey of the player's cage: a character of the scene itself (not pooled) whose body is one loose rigid
/// body carrying its animated skeleton. Its modules and states are components of its tree.
/// </summary>
public sealed class LittleMonkey : ActorBase
{
}
