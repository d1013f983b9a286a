using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;
using Zoo.Engine.Physics;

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
    protected IEnumerator Warn(string prompt)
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

/// <summary>
/// The SWAT officer's fight: pistol drawn, it shoots at a main target farther than <see cref="_shotDistance"/> (after a
/// warning, aimed where the target was then) and punches or kicks one nearer; against other targets it stands a
/// little closer. A shot hurts the player only on the player's layers. Without a pistol it punches and kicks.
/// </summary>
public sealed class SWATFightState : OfficerFightStateBase
{
    private const float Epsilon = 0.00001f;

    public float _distanceMultiplierByHeight = 1.5f;
    public float _shotDistance = 2f;
    public float _shotAccuracy = 0.5f;
    public int _hitLayerMask = ~0;
    public int _playerLayer;
    public Pistol? _pistol;

    public override ActorStates StateID => ActorStates.ActorFight;

    public override int FIGHT_POSE => ActorAnimatorFields.States.PISTOL_POSE;

    public override void OnStartState()
    {
        base.OnStartState();
        _vectorFromPlayer = GetTarget() is { } target ? FlatDirection(target.Transform.Position - _animatorModule.Root.Position) : Vector3.Zero;
        _headIK.BodyWeight = 1f;
        _pistol = _bodyReferences.RightHandSocket is { IsAttached: true } hand
            ? hand.Socketables[0].SceneObject.GetComponentInChildren<Pistol>()
            : null;
    }

    public override void OnEndState()
    {
        base.OnEndState();
        _headIK.BodyWeight = -1f;
    }

    public override void OnUpdateState()
    {
        base.OnUpdateState();
        var target = GetTarget();
        if (target == null)
        {
            return;
        }

        var t = Flat(target.Transform.Position);
        var d = t - Flat(_animatorModule.Root.Position);
        EaseDirection(d);

        // Both heights flattened: the height term adds nothing.
        var standoff = (_onlyMain ? _distanceToPlayer : _attackDistanceToPlayer * 0.7f) + (_distanceMultiplierByHeight * MathF.Max(t.Y - Flat(_animatorModule.Root.Position).Y, 0f));
        PlaceFightPoint(t, d, standoff);
    }

    /// <summary>A shot needs a pistol and a main target farther than the shot distance.</summary>
    public override bool CheckCanShoot() =>
        _pistol != null && _onlyMain && GetTarget() is { } target && Vector3.Distance(_animatorModule.Root.Position, target.Transform.Position) > _shotDistance;

    public override IEnumerator? Shoot() => _pistol != null && GetTarget() is { } target ? ShootAt(_pistol, target) : null;

    public override IEnumerator? VoiceWarningBeforeAttack() => Warn("AttackSwat");

    /// <summary>The aim blended from the pistol's facing toward the target by <paramref name="t"/> (1 = dead on).</summary>
    public static Vector3 Aim(Vector3 origin, Vector3 forward, Vector3 target, float t) => forward + ((target - origin - forward) * Math.Clamp(t, 0f, 1f));

    public void OnHit(RaycastHit hit)
    {
        if (hit.Rigidbody is { } body && Utilities.Contains(_playerLayer, body.SceneObject.Layer))
        {
            _playerDamageController.Hit(_actorBase, _hitDamage);
            _eventCollector.Raise(_actorBase, ActorEventType.Attack);
        }
    }

    protected override void OnGaveUp() => _headIK.BodyWeight = 0f;

    protected override void OnTurnedToOthers() => _headIK.BodyWeight = 1f;

    private IEnumerator ShootAt(Pistol pistol, EyeTarget target)
    {
        var origin = pistol.ShotOrigin;
        var aim = Aim(origin.Position, origin.Forward, target.Transform.Position, GameRandom.Range(_shotAccuracy, 1f));

        // The point aimed at stays where it was at the warning; the officer keeps moving to its fight point meanwhile,
        // so the shot starts at the muzzle's new place and flies at that point.
        var aimed = origin.Position + aim;
        yield return Warn("AttackSwat");
        var direction = aimed - origin.Position;
        if (direction.LengthSquared() > Epsilon * Epsilon)
        {
            pistol.Shoot(origin.Position, direction, _hitLayerMask, OnHit);
        }

        yield return Wait.Seconds(0.5f);
    }
}
