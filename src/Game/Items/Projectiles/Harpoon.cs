/*
 * Drives a harpoon gun around the state of its arrow. TriggerPressed shoots, recalls the arrow or
 * releases a catch; OnUpdate draws the rope, advances the flight and, on a hit, applies the push
 * and calls AttachArrow. While the arrow is stuck, OnFixedUpdate pulls gun and target together.
 * ResetArrow and ResetLine bring everything back to rest and are used together by recall, respawn,
 * enabling and the deferred reset. OnCreate must run first, because it sizes the rope buffer that
 * the other methods index.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// A harpoon gun. A press shoots its arrow from the camera; the rope runs from the gun to the arrow and the coil spins
/// as it pays out. What the arrow strikes is pushed and hit; a loose item is caught into the gun's socket, a character
/// is knocked out and held knocked out; while the arrow is stuck the gun and the struck body are pulled together. A
/// press while the arrow flies or is stuck brings it back; the press after a catch lets the item go.
/// </summary>
public sealed class Harpoon : Component, IUsableItem
{
    public Pickup? _pickup;
    public Rigidbody? _rigidbody;
    public Transform _transform = null!;
    public Transform? _shotOrigin;
    public float _recoilImpulse = 1f;
    public Sound? _shotSound;
    public ParticlesTypes? _shotEffectParticlesType;
    public ParticlesTypes? _decalEffectParticlesType;
    public HarpoonArrowPreview? _arrowPreview;
    /// <summary>
    /// Order matters: the distance between the first two drives the coil, and the last one is
    /// shifted sideways as the rope winds.
    /// </summary>
    public Transform[] _ropeConnectionPoints = Array.Empty<Transform>();
    public LineRenderer? _lineRenderer;
    public Transform? _coil;
    public float _coilRadius = 0.1f;
    public float _coilWidth = 0.04f;
    public float _pullForce = 10f;
    public float _pullSideForce = 10f;
    public float _pullDistance = 1f;
    public float _hitImpulseMultiplier = 10f;
    public SocketBase? _socket;
    public float _launchSpeed = 10f;
    public float _maxTime = 1f;
    public int _hitMask = ~0;
    /// <summary>
    /// Same length as _ropeConnectionPoints, fixed in OnCreate. It holds world positions after
    /// UpdateRope and gun-local ones after ResetLine, so UseWorldSpace has to be switched along
    /// with it.
    /// </summary>
    private Vector3[] _ropePoints = Array.Empty<Vector3>();
    private float _coilLength;
    /// <summary>
    /// The character held knocked out by the arrow. ResetArrow must clear its EndlessKnockout flag
    /// before this reference is dropped.
    /// </summary>
    private ActorBase? _lastActor;
    private RagdollModule? _lastRagdollModule;
    private Transform? _shootTransform;
    /// <summary>
    /// Remembers whose RespawnAnimationEnd event is subscribed, so that OnDisable can remove the
    /// handler.
    /// </summary>
    private Pickup? _caughtPickup;
    private bool _resetNextFrame;
    private bool _reportedNoCamera;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public TrajectorySimulatedBulletState ArrowState => _arrowPreview?.State ?? TrajectorySimulatedBulletState.None;

    public ActorBase? HeldActor => _lastActor;

    public SocketBase? Socket => _socket;

    public Transform ShotOrigin => _shotOrigin ?? _transform;

    /// <summary>The launch transform: the main camera, taken on first use (tests and scenes without one may set it).</summary>
    public Transform? ShootTransform
    {
        // Only a found camera is kept; while there is none, each read searches again.
        get => _shootTransform ??= global::Interaction.MainCamera.Of(this)?.Transform;
        set => _shootTransform = value;
    }

    public void Use() => TriggerPressed();

    public void TriggerPressed()
    {
        // The arrow's state is checked before the socket, so a press with the arrow out recalls it
        // and leaves a caught item for the next press. A returning arrow ignores the trigger.
        switch (ArrowState)
        {
            case TrajectorySimulatedBulletState.Return:
                return;
            case TrajectorySimulatedBulletState.Fly:
            case TrajectorySimulatedBulletState.Hit:
                ResetArrow();
                ResetLine();
                return;
        }

        if (_socket is { IsAttached: true })
        {
            _socket.ForceUnattach(false);
            return;
        }

        ShootArrow();
    }

    public void ShootArrow()
    {
        if (_arrowPreview == null)
        {
            return;
        }

        if (ShootTransform is not { } from)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Warning($"[Harpoon] {SceneObject.Name}: no main camera to aim from; the arrow is not shot.");
            }

            return;
        }

        // Recoil, sound and flash follow only a launch that the arrow accepted.
        if (_arrowPreview.Launch(from, _launchSpeed))
        {
            ShotEffect();
        }

        if (_lineRenderer != null)
        {
            _lineRenderer.UseWorldSpace = true;
        }
    }

    public void ShotEffect()
    {
        var muzzle = ShotOrigin;
        ShotEffects.Fire(_rigidbody, muzzle, _recoilImpulse, _audioManager, _shotSound, muzzle.Position, _particlesPooling, _shotEffectParticlesType);
    }

    public void HitEffect(Vector3 point, Vector3 normal)
    {
        ShotEffects.Decal(_particlesPooling, _decalEffectParticlesType, point, normal);
    }

    public void ResetArrow()
    {
        // Lets the character recover before the arrow leaves it, and drops the ragdoll so that
        // OnFixedUpdate no longer pulls it. With nobody held, only the arrow is reset.
        if (_lastActor != null)
        {
            _lastActor.SetTemp(ActorTempValues.EndlessKnockout, false);
            _lastActor = null;
            _lastRagdollModule = null;
        }

        _arrowPreview?.ResetToOrigin();
    }

    public void ResetLine()
    {
        for (var i = 0; i < _ropeConnectionPoints.Length; i++)
        {
            // Stored relative to the gun, so the resting rope moves with it even while OnUpdate
            // skips the rope of a gun that is not held.
            _ropePoints[i] = _transform.InverseTransformPoint(_ropeConnectionPoints[i].Position);
        }

        if (_lineRenderer != null)
        {
            _lineRenderer.UseWorldSpace = false;
            SetLinePoints();
        }
    }

    /// <summary>
    /// Sorts a hit into three cases: a body with a Socketable is drawn into the gun's socket, a
    /// character is knocked out, and any other body just carries the arrow. A hit without a rigid
    /// body changes nothing here.
    /// </summary>
    public void AttachArrow(RaycastHit hit)
    {
        if (_arrowPreview == null || hit.Rigidbody is not { } body)
        {
            return;
        }

        // Keeps the arrow's world pose while making it follow the struck body.
        _arrowPreview.Transform.SetParent(body.Transform, true);
        var socketable = body.SceneObject.GetComponentInParent<Socketable>();
        if (socketable != null)
        {
            // An item sitting in another socket is taken out first, if that socket allows it.
            if (socketable.IsAttached && socketable.LastSocket is { } holder && holder.CanUnattach)
            {
                holder.ForceUnattach(false);
            }

            // Still held elsewhere, or no socket on the gun: the arrow stays stuck without a
            // catch.
            if (socketable.IsAttached || _socket == null)
            {
                return;
            }

            if (socketable._pickup is { } pickup)
            {
                _caughtPickup = pickup;
                // If the caught item respawns, the handler calls the arrow and rope back, since
                // the item they were attached to has gone.
                pickup.RespawnAnimationEnd += RespawnAnimationEnd;
            }

            _socket.ForceAttachSmooth(socketable, _arrowPreview.AttachPoint);
            return;
        }

        // Searches the parents first, then goes through the body part's installer for characters
        // whose struck part is not below the ActorBase.
        var actor = body.SceneObject.GetComponentInParent<ActorBase>() ?? ActorPart.InstallerOf(body.SceneObject)?.GetModule<ActorBase>();
        if (actor == null)
        {
            return;
        }

        _lastActor = actor;
        actor.SetTemp(ActorTempValues.EndlessKnockout, true);
        var machine = actor.ActorInstaller?.GetModule<StateMachineModule>();
        // The flag above is set in any case; the state changes only when the character is not
        // already knocked out and its machine permits it.
        if (machine != null && !machine.IsState(ActorStates.Knockout) && machine.CanChangeTo(ActorStates.Knockout))
        {
            machine.ChangeState(ActorStates.Knockout);
        }

        _lastRagdollModule = actor.ActorInstaller?.GetModule<RagdollModule>();
    }

    public void RespawnAnimationEnd(Pickup pickup)
    {
        // Works once per catch: the handler removes itself, so later respawns of the same item do
        // not reset the harpoon.
        pickup.RespawnAnimationEnd -= RespawnAnimationEnd;
        if (_caughtPickup == pickup)
        {
            _caughtPickup = null;
        }

        ResetArrow();
        ResetLine();
    }

    public void UpdateRope()
    {
        if (_ropePoints.Length >= 2)
        {
            // Uses the points stored by the previous call, as they are refreshed further down, so
            // the coil trails the rope by one update.
            var d = Vector3.Distance(_ropePoints[0], _ropePoints[1]);
            // The fraction of a turn left after whole turns. With a radius of 0.1 one turn is
            // about 0.628, so a distance of 1 leaves 0.372, or 0.59 of a turn, about 213 degrees.
            var f = Math.Clamp((d % _coilLength) / _coilLength, 0f, 1f);
            if (_coil != null)
            {
                _coil.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, f * 2f * MathF.PI);
            }

            var last = _ropeConnectionPoints[^1];
            var local = last.LocalPosition;
            // Runs the rope end across the coil and back once per turn: fractions 0, 0.5 and 1
            // give -0.5, 0.5 and -0.5 of the width. Both ends match, so it does not jump when a
            // new turn begins.
            last.LocalPosition = new Vector3(((1f - (2f * MathF.Abs(f - 0.5f))) - 0.5f) * _coilWidth, local.Y, local.Z);
        }

        for (var i = 0; i < _ropeConnectionPoints.Length; i++)
        {
            _ropePoints[i] = _ropeConnectionPoints[i].Position;
        }

        if (_lineRenderer != null)
        {
            _lineRenderer.UseWorldSpace = true;
            SetLinePoints();
        }
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _pickup ??= GetComponent<Pickup>();
        _rigidbody ??= GetComponent<Rigidbody>();
        // The circumference of the coil, kept above zero because UpdateRope divides by it.
        _coilLength = Math.Max(1e-4f, 2f * MathF.PI * _coilRadius);
        _ropePoints = new Vector3[_ropeConnectionPoints.Length];
        if (_lineRenderer != null)
        {
            _lineRenderer.PositionCount = _ropePoints.Length;
        }

        if (_arrowPreview == null)
        {
            Log.Warning($"[Harpoon] {SceneObject.Name}: no arrow set; the harpoon shoots nothing.");
        }
    }

    protected override void OnEnable()
    {
        if (_arrowPreview != null)
        {
            _arrowPreview.OnDisableAction += OnArrowDisabled;
            _arrowPreview.OnReturnToOrigin += ResetLine;
        }

        // Starts each activation with the arrow home and the rope at rest, whatever state the gun
        // was disabled in.
        ResetArrow();
        ResetLine();
    }

    protected override void OnDisable()
    {
        if (_arrowPreview != null)
        {
            _arrowPreview.OnDisableAction -= OnArrowDisabled;
            _arrowPreview.OnReturnToOrigin -= ResetLine;
        }

        if (_caughtPickup != null)
        {
            _caughtPickup.RespawnAnimationEnd -= RespawnAnimationEnd;
            _caughtPickup = null;
        }

        // A pending reset can be dropped, as OnEnable performs one anyway.
        _resetNextFrame = false;
    }

    protected override void OnUpdate()
    {
        if (_resetNextFrame)
        {
            _resetNextFrame = false;
            ResetArrow();
            ResetLine();
        }

        // A gun that is not held is skipped only with its arrow at rest; if dropped during a shot,
        // it still finishes the flight and keeps drawing the rope.
        if (_arrowPreview == null || (_pickup?.MainGrip is not { IsGrabbed: true } && ArrowState == TrajectorySimulatedBulletState.None))
        {
            return;
        }

        UpdateRope();
        // The lines below handle a strike and run only when this call returns true.
        if (!_arrowPreview.SimulateTrajectory(_maxTime, _hitMask, null))
        {
            return;
        }

        var hit = _arrowPreview.RaycastHit;
        HitEffect(hit.Point, hit.Normal);
        if (hit.Rigidbody is { } body)
        {
            var push = _arrowPreview.Velocity * _hitImpulseMultiplier;
            // A push with an infinite or undefined component would spoil the body's motion, so
            // push and hit are left out, but the arrow still attaches.
            if (Vec3.IsFinite(push))
            {
                body.AddForceAtPosition(push, hit.Point, ForceMode.VelocityChange);
                body.SceneObject.GetComponent<HitReciever>()?.Hit(SceneObject, hit.Point, push);
            }
        }

        AttachArrow(hit);
    }

    protected override void OnFixedUpdate()
    {
        if (_arrowPreview == null || ArrowState != TrajectorySimulatedBulletState.Hit)
        {
            return;
        }

        var muzzle = ShotOrigin.Position;
        var tie = _arrowPreview.RopeConnectionPoint.Position;
        var offset = muzzle - tie;
        var d = offset.Length();
        // Gun and arrow practically touch: there is no direction to pull in, and dividing by the
        // distance would fail.
        if (d < 1e-5f)
        {
            return;
        }

        // The pull grows with distance up to full strength: with _pullDistance at 1, a gap of 0.25
        // gives 0.25 and a gap of 3 gives 1.
        var k = Math.Clamp(d / Math.Max(1e-4f, _pullDistance), 0f, 1f);
        var dir = offset / d;
        // The gun is drawn toward the arrow and the struck body toward the gun, hence the opposite
        // signs.
        _rigidbody?.AddForceAtPosition(-dir * k * _pullForce, muzzle, ForceMode.Acceleration);
        var force = dir * k * _pullForce;
        if (_pickup?.MainGrip is { IsGrabbed: true } && _rigidbody != null)
        {
            // Lets the player drag the catch by moving the held gun. At a velocity of 0.1, a step
            // of 0.02, a side force of 10 and full strength this adds 0.1 / 0.02 * 10 = 50.
            force += _pullSideForce * k * (_rigidbody.Velocity / Time.FixedDeltaTime);
        }

        // A zero time step makes the division above non-finite; the target's pull is then skipped,
        // while the gun has already had its own.
        if (!Vec3.IsFinite(force))
        {
            return;
        }

        // Without a struck rigid body only the gun is pulled. A held character's ragdoll gets the
        // same force at the same point.
        _arrowPreview.RaycastHit.Rigidbody?.AddForceAtPosition(force, tie, ForceMode.Acceleration);
        _lastRagdollModule?.ApplyBodyForceAtPosition(force, tie);
    }

    private void OnArrowDisabled()
    {
        // Puts the reset off to the next OnUpdate, outside the arrow's own disable callback. An
        // inactive gun needs no request, because OnEnable resets it.
        if (SceneObject.ActiveInHierarchy)
        {
            _resetNextFrame = true;
        }
    }

    private void SetLinePoints()
    {
        if (_lineRenderer == null)
        {
            return;
        }

        // Stops at the shorter of the two lengths, in case the renderer's point count was changed
        // after OnCreate.
        for (var i = 0; i < _ropePoints.Length && i < _lineRenderer.PositionCount; i++)
        {
            _lineRenderer.SetPosition(i, _ropePoints[i]);
        }
    }
}
