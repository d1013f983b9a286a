using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The visitors' climb in: allowed on one check in <see cref="_chance"/> while fewer than <see cref="_maxActorsInCage"/>
/// pooled characters are inside the cages. Inside, it goes on to the first of its authored states that will have it
/// (the toilet before teasing), or climbs back out when none will.
/// </summary>
public sealed class ActorEnterCageState : ActorEnterCageStateBase
{
    public int _chance = 1;
    public int _maxActorsInCage = 3;

    /// <summary>What to do inside, in order of preference.</summary>
    public ActorStates[] _nextStates = [];

    [Inject]
    private ActorsInCage _actorsInCage = null!;

    public override bool CanEnter
    {
        get
        {
            var draw = Random.Range(0, Math.Max(_chance, 1));
            return _actorsInCage.GetCount() < _maxActorsInCage && draw == 0;
        }
    }

    public override ActorStates NextStateID
    {
        get
        {
            if (_actor.GetTemp<bool>(ActorTempValues.EnterToCageForFight))
            {
                _actor.SetTemp(ActorTempValues.EnterToCageForFight, false);
                return ActorStates.ActorFight;
            }

            foreach (var state in _nextStates)
            {
                if (StateMachine.CanChangeTo(state))
                {
                    return state;
                }
            }

            // Nothing to do inside: climb straight back out rather than stand about.
            return ActorStates.ExitCage;
        }
    }
}
