/*
 * Gives each character state an explicit number, with 0 for none, so an entry can be added or
 * moved without shifting the others; changing a number alters the meaning of any value kept as an
 * integer.
 */
namespace Veltrane.Actors;

/// <summary>State ids shared by every kind of character (5 to 9 are unused).</summary>
public enum ActorStates
{
    None = 0,
    Idle = 1,
    Knockout = 2,
    Standup = 3,
    Walk = 4,
    GoToObservePoint = 10,
    GoToInteractPoint = 11,
    GoToDespawnPoint = 12,
    ActorPanicRun = 13,
    ActorFight = 14,
    ActorLiesCries = 15,
    RunToDespawnPoint = 16,
    Interact = 17,
    ObserveAction = 18,
    Reaction = 19,
    GivePickup = 20,
    ActorPostFight = 21,
    Throw = 22,
    Eat = 23,
    TakePickup = 24,
    EnterCage = 25,
    ExitCage = 26,
    Annoy = 27,
    Poop = 28,
    Sleep = 29,
}
