namespace Veltrane.Actors;

/// <summary>Keys of a character's temporary values (<see cref="ActorBase.SetTemp{T}"/>); an unset key reads as false.</summary>
public enum ActorTempValues
{
    LastStayPoint = 0,
    CanReactToDamage = 1,
    CanReactToExternal = 2,
    EndlessKnockout = 3,
    TakePickup = 4,
    CanEnterAttackState = 5,
    HasThrowableLeft = 6,
    HasThrowableRight = 7,
    EnterToCageForFight = 8,
    CanEnterIdle = 9,
}
