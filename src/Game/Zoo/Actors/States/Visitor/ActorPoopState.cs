using System.Collections;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The visitor walks to the toilet in the cage and squats there, looping its animation, until something else changes
/// its state. The toilet takes one visitor at a time: a visitor sent here while another sits on it does not take it
/// and goes teasing instead.
/// </summary>
public sealed class ActorPoopState : ZooStateBase
{
    /// <summary>One in this many checks allows the toilet.</summary>
    public int _chance = 5;

    /// <summary>The squatting animations (animator state hashes).</summary>
    public int[] _states = [];

    private bool _holdsToilet;
    private bool _warnedNoToilet;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public override ActorStates StateID => ActorStates.Poop;

    /// <summary>The toilet is free and this check's draw allows it.</summary>
    public override bool CanEnter => !_worldPoints.IsToiletBusy && Random.Range(0, Math.Max(1, _chance)) == 0;

    /// <summary>Whether this visitor is the one on the toilet.</summary>
    public bool HoldsToilet => _holdsToilet;

    public override void OnStartState()
    {
        _holdsToilet = !_worldPoints.IsToiletBusy && _worldPoints.Toilet != null;
        if (_holdsToilet)
        {
            _worldPoints.IsToiletBusy = true;
        }
    }

    public override void OnEndState()
    {
        _locomotionAnimator.Stop();
        FreeToilet();
    }

    /// <summary>A visitor put back into its pool while it squats gives the toilet up at once, not at its next spawn.</summary>
    protected override void OnDisable() => FreeToilet();

    // Only the visitor that took the toilet frees it.
    private void FreeToilet()
    {
        if (_holdsToilet)
        {
            _worldPoints.IsToiletBusy = false;
            _holdsToilet = false;
        }
    }

    public override IEnumerator StepByStep()
    {
        if (!_holdsToilet || _worldPoints.Toilet is not { } toilet)
        {
            if (_worldPoints.Toilet == null && !_warnedNoToilet)
            {
                _warnedNoToilet = true;
                Log.Warning($"[ActorPoopState] {Name}: the zoo has no toilet point; the visitor teases instead.");
            }

            yield return null;
            LyingRule.ChangeStateOr(StateMachine, ActorStates.Annoy, ActorStates.GoToDespawnPoint);
            yield break;
        }

        yield return _locomotionAnimator.MoveTo(toilet, LocomotionType.Default, PathfindingType.OnStart, true);
        if (_states.Length > 0)
        {
            _animatorModule.CrossFadeInFixedTime(_states[Random.Range(0, _states.Length)], 0.5f);
        }
    }
}
