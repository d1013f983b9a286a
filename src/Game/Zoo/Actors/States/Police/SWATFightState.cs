using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using VLQ;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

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

    public override IEnumerator? VoiceWarningBeforeAttack() => Warn(VoicePrompt.AttackSwat);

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
        var aim = Aim(origin.Position, origin.Forward, target.Transform.Position, Random.Range(_shotAccuracy, 1f));

        // The point aimed at stays where it was at the warning; the officer keeps moving to its fight point meanwhile,
        // so the shot starts at the muzzle's new place and flies at that point.
        var aimed = origin.Position + aim;
        yield return Warn(VoicePrompt.AttackSwat);
        var direction = aimed - origin.Position;
        if (direction.LengthSquared() > Epsilon * Epsilon)
        {
            pistol.Shoot(origin.Position, direction, _hitLayerMask, OnHit);
        }

        yield return Wait.Seconds(0.5f);
    }
}
