using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using VLQ;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The officers' fight: the main target (the player) while it stands within reach of the cage's walkable floor;
/// once it is more than <see cref="_deactivationDistance"/> from it the officer stops, turns on other targets a
/// second later, and climbs out when <see cref="_deactivationTime"/> has passed, unless a new knock-out brings it
/// back to the player first.
/// </summary>
public abstract class OfficerFightStateBase : ActorFightStateBase
{
    /// <summary>The path-finding graph of the cage's floor.</summary>
    public const int CageGraph = 1;

    public BitFlags _otherTargetTypes = BitFlags.FromIndices((int)EyeTargetType.Actors);
    public float _deactivationDistance = 2f;
    public float _deactivationTime = 2f;
    public float _delayBetweenSpeakAndAttack = 2f;
    public float _deactivationTimer;
    public bool _onlyMain = true;
    public float _onlyMainDisabledTime = float.MaxValue;

    public override EyeTarget? GetTarget() =>
        _attentionModule.GetCurrentTargetOrNearestByType(_onlyMain ? _mainTargetTypes : _otherTargetTypes, out var target, true) ? target : null;

    public override void OnStartState()
    {
        base.OnStartState();
        ResetMain();
        _eventCollector.OnActorEvent += OnActorEvent;
    }

    public override void OnEndState()
    {
        base.OnEndState();
        ResetMain();
        _eventCollector.OnActorEvent -= OnActorEvent;
    }

    public override void OnUpdateState()
    {
        base.OnUpdateState();
        UpdateMainTarget();
    }

    /// <summary>A knock-out of another character brings the officer back to the player.</summary>
    public void OnActorEvent(ActorBase actor, ActorEventType eventType)
    {
        if (eventType == ActorEventType.Knockout && actor != _actorBase)
        {
            ResetMain();
        }
    }

    /// <summary>Whether the main target stands farther than the deactivation distance from the cage's walkable floor.</summary>
    public bool IsOutOfReach(Vector3 main)
    {
        var node = PathfindingService.Of(Host)?.GetNearest(Utilities.ToXZPlane(main), CageGraph) ?? GraphNode.None;
        return !node.IsValid || Vector3.Distance(node.Position, main) > _deactivationDistance;
    }

    /// <summary>The giving up and leaving, once a frame while a main target exists.</summary>
    protected void UpdateMainTarget()
    {
        if (!_attentionModule.GetCurrentTargetOrNearestByType(_mainTargetTypes, out var main, false) || main == null)
        {
            return;
        }

        if (_onlyMain && IsOutOfReach(main.Transform.Position))
        {
            _onlyMain = false;
            _locomotionAnimator.Stop();
            _onlyMainDisabledTime = Time.Time;
            _deactivationTimer = 0f;
            OnGaveUp();
        }

        if (Time.Time - _onlyMainDisabledTime > 1f)
        {
            OnTurnedToOthers();
            _locomotionAnimator.MoveTo(_target!, LocomotionType.Strafing, PathfindingType.OnStart, true);
            _onlyMainDisabledTime = float.MaxValue;
        }

        if (!_onlyMain)
        {
            if (_deactivationTimer > _deactivationTime)
            {
                _stateMachine.ChangeState(ActorStates.ExitCage);
            }
            else
            {
                _deactivationTimer += Time.DeltaTime;
            }
        }
    }

    protected virtual void OnGaveUp()
    {
    }

    protected virtual void OnTurnedToOthers()
    {
    }

    /// <summary>Says <paramref name="prompt"/>, then leaves the listener a moment before the blow.</summary>
    protected IEnumerator Warn(VoicePrompt prompt)
    {
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, prompt, true, false);
        yield return Wait.Seconds(_delayBetweenSpeakAndAttack);
    }

    private void ResetMain()
    {
        _deactivationTimer = 0f;
        _onlyMain = true;
        _onlyMainDisabledTime = float.MaxValue;
    }
}
