using System.Collections;
using System.Numerics;
using _Sources.Scripts.Interaction;
using Kessary.Utility;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Animation.Rigging;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;

namespace _Sources.Scripts.Animations;

/// <summary>
/// Drives the avatar's animator and its animation rigs: smooths the movement speed into the blend parameters,
/// blends the climb, aim and attack rigs, swaps the attack clip to the held item's own clip, and turns the hand
/// steps of the walk and climb cycles into events.
/// </summary>
public sealed class PlayerAnimator : Component
{
    private static readonly int ForwardVelocity = Animator.StringToHash("ForwardVelocity");
    private static readonly int StrafeVelocity = Animator.StringToHash("StrafeVelocity");
    private static readonly int Climbing = Animator.StringToHash("Climb");
    private static readonly int Fall = Animator.StringToHash("Fall");
    private static readonly int JumpHash = Animator.StringToHash("Jump");
    private static readonly int GrabHash = Animator.StringToHash("Grab");
    private static readonly int HitHash = Animator.StringToHash("Hit");
    private static readonly int ThrowHash = Animator.StringToHash("Throw");
    private static readonly int SurfaceTypeHash = Animator.StringToHash("SurfaceType");

    private const string HitClip = "Hit";
    private const string ThrowClip = "Throw";

    private bool _climbing;
    private bool _falling;
    private bool _grab;
    private float _targetClimbRigWeight;
    private Vector3 _targetMovementVelocity;
    private Vector3 _currentMovementVelocity;
    private AnimationSurfaceType _surfaceType = AnimationSurfaceType.Ground;
    private AnimatorOverrideController? _animatorOverrides;
    private Tween? _hitResetTween;
    private RoutineHandle _hitRoutine;
    private AnimatorEvents? _subscribedEvents;
    private PlayerAttackService? _subscribedAttacks;

    [Inject]
    private PlayerAttackService? _playerAttackService = null;

    /// <summary>The avatar's animator.</summary>
    public Animator? playerAnimator;

    /// <summary>Rate at which the climb rig's weight moves to its target, per second.</summary>
    public float rigSpeed = 3f;

    /// <summary>Aims the right hand at <see cref="RightHandTargetRigPoint"/> while an item is held.</summary>
    public Rig? rightHandAimRig;

    public Rig? climbRig;

    /// <summary>Blended in during the hit animation.</summary>
    public Rig? attackRig;

    /// <summary>Default climbing aim, used on the ground and trees.</summary>
    public MultiAimConstraint? defaulClimbConstraint;

    public TwoBoneIKConstraint? leftHandClimbConstraint;

    public TwoBoneIKConstraint? rightHandClimbConstraint;

    /// <summary>The animation-event table of the avatar's animator.</summary>
    public AnimatorEvents? animatorEvents;

    /// <summary>Target of the right-hand aim; the grabber parents it under a held item's hand goal.</summary>
    public Transform RightHandTargetRigPoint { get; set; } = null!;

    /// <summary>Placed by the climb states on the nearest point of the climbed surface.</summary>
    public Transform ClimbTarget { get; set; } = null!;

    public Transform LeftHandClimbTarget { get; set; } = null!;

    public Transform RightHandClimbTarget { get; set; } = null!;

    public event Action? OnLeftHandStep;

    public event Action? OnRightHandStep;

    public bool IsClimbing
    {
        get => _climbing;
        set
        {
            _climbing = value;
            _targetClimbRigWeight = value ? 1f : 0f;
            playerAnimator?.SetBool(Climbing, value);
        }
    }

    public bool IsFalling
    {
        get => _falling;
        set
        {
            _falling = value;
            playerAnimator?.SetBool(Fall, value);
        }
    }

    public AnimationSurfaceType SurfaceType => _surfaceType;

    public Vector3 TargetMovementVelocity => _targetMovementVelocity;

    public Vector3 CurrentMovementVelocity => _currentMovementVelocity;

    public float TargetClimbRigWeight => _targetClimbRigWeight;

    /// <summary>Whether the "Grab" flag is set.</summary>
    public bool IsGrabbing => _grab;

    /// <summary>Whether a hit animation is running.</summary>
    public bool IsHitting => _hitRoutine.IsRunning;

    /// <summary>The per-avatar override controller, made on first use.</summary>
    public AnimatorOverrideController? AnimatorOverrides
    {
        get
        {
            if (_animatorOverrides != null || playerAnimator?.Controller == null)
            {
                return _animatorOverrides;
            }

            var rigs = playerAnimator.SceneObject.GetComponentsInChildren<Rig>(includeInactive: true);
            var weights = rigs.Select(r => r.Weight).ToArray();
            var current = playerAnimator.Controller;
            var overrides = new AnimatorOverrideController(current) { Name = current.Name + " (Instance)" };
            if (current is AnimatorOverrideController existing)
            {
                var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
                existing.GetOverrides(list);
                overrides.ApplyOverrides(list);
            }

            playerAnimator.Controller = overrides;
            for (var i = 0; i < rigs.Count; i++)
            {
                rigs[i].Weight = weights[i];
            }

            _animatorOverrides = overrides;
            return overrides;
        }
    }

    /// <summary>Sets the target movement velocity (x strafe; y forward while climbing, else z).</summary>
    public void UpdateAnimationMovementSpeed(Vector3 targetVelocity) => _targetMovementVelocity = targetVelocity;

    public void JumpAnimation() => playerAnimator?.SetTrigger(JumpHash);

    /// <summary>Restarts the hit animation.</summary>
    public void HitAnimation()
    {
        _hitRoutine.Stop();
        _hitRoutine = StartRoutine(HitRoutine());
    }

    /// <summary>
    /// The attack service's report: the "Hit" clip is overridden by the held item's own attack clip (cleared
    /// without one); a usable item without an attack clip plays no hit animation.
    /// </summary>
    public void PlayAttack(bool hasPickup, AnimationClip? attackClip, bool usableItem)
    {
        var overrides = AnimatorOverrides;
        if (overrides != null)
        {
            overrides[HitClip] = hasPickup ? attackClip : null;
        }

        if (hasPickup && usableItem && attackClip == null)
        {
            return;
        }

        HitAnimation();
    }

    /// <summary>Fires "Throw" and lowers the right-hand climb IK until the throw clip has played (real time).</summary>
    public void ThrowAnimation()
    {
        playerAnimator?.SetTrigger(ThrowHash);
        _hitResetTween?.Kill(false);
        SetRightClimbIk(0f);
        _hitResetTween = Tweens.DelayedCall(Host, ClipLength(ThrowClip), () => SetRightClimbIk(SurfaceIkWeight), unscaledTime: true);
    }

    /// <summary>Sets "Grab" and the right-hand aim rig weight to 1.</summary>
    public void GrabAnimation()
    {
        _grab = true;
        playerAnimator?.SetBool(GrabHash, true);
        SetWeight(rightHandAimRig, 1f);
    }

    /// <summary>Clears "Grab" and sets the right-hand aim rig weight to 0.</summary>
    public void UngrabAnimation()
    {
        _grab = false;
        playerAnimator?.SetBool(GrabHash, false);
        SetWeight(rightHandAimRig, 0f);
    }

    public void SetSurfaceType(AnimationSurfaceType surfaceType)
    {
        if (surfaceType == _surfaceType)
        {
            return;
        }

        _surfaceType = surfaceType;
        var bars = surfaceType == AnimationSurfaceType.MetalBar;
        if (defaulClimbConstraint != null)
        {
            defaulClimbConstraint.Weight = bars ? 0f : 1f;
        }

        SetRightClimbIk(bars ? 1f : 0f);
        if (leftHandClimbConstraint != null)
        {
            leftHandClimbConstraint.Weight = bars ? 1f : 0f;
        }

        playerAnimator?.SetInt(SurfaceTypeHash, (int)surfaceType);
    }

    protected override void OnEnable()
    {
        if (_playerAttackService != null)
        {
            _subscribedAttacks = _playerAttackService;
            _subscribedAttacks.OnAttack += OnAttack;
        }

        if (animatorEvents != null)
        {
            _subscribedEvents = animatorEvents;
            _subscribedEvents.Add("LeftHandStep", RaiseLeftHandStep);
            _subscribedEvents.Add("RightHandStep", HandleRightHandStep);
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedAttacks != null)
        {
            _subscribedAttacks.OnAttack -= OnAttack;
            _subscribedAttacks = null;
        }

        if (_subscribedEvents != null)
        {
            _subscribedEvents.Remove("LeftHandStep");
            _subscribedEvents.Remove("RightHandStep");
            _subscribedEvents = null;
        }
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.DeltaTime;
        if (climbRig != null)
        {
            climbRig.Weight = MoveTowards(climbRig.Weight, _targetClimbRigWeight, dt * rigSpeed);
        }

        var step = dt * 10f;
        var delta = _targetMovementVelocity - _currentMovementVelocity;
        var distance = delta.Length();
        _currentMovementVelocity = distance <= step ? _targetMovementVelocity : _currentMovementVelocity + (delta / distance * step);
        if (playerAnimator != null)
        {
            playerAnimator.SetFloat(StrafeVelocity, _currentMovementVelocity.X);
            playerAnimator.SetFloat(ForwardVelocity, _climbing ? _currentMovementVelocity.Y : _currentMovementVelocity.Z);
        }
    }

    /// <summary>The attack service's report after each press of the hit button.</summary>
    private void OnAttack(Pickup? pickup, bool usableItem) => PlayAttack(pickup != null, pickup?.AttackAnimationClip, usableItem);

    internal void RaiseLeftHandStep() => OnLeftHandStep?.Invoke();

    internal void RaiseRightHandStep() => OnRightHandStep?.Invoke();

    private float SurfaceIkWeight => _surfaceType == AnimationSurfaceType.MetalBar ? 1f : 0f;

    private void HandleRightHandStep()
    {
        if (!_grab && !_hitRoutine.IsRunning)
        {
            RaiseRightHandStep();
        }
    }

    private IEnumerator HitRoutine()
    {
        playerAnimator?.SetTrigger(HitHash);
        SetRightClimbIk(0f);
        var length = ClipLength(HitClip);
        var blend = 0.1f * length;
        var t = 0f;
        while (t < 1f)
        {
            t += blend > 0f ? Time.DeltaTime / blend : 1f;
            var aim = _grab ? 1f : 0f;
            SetWeight(rightHandAimRig, aim * (1f - Math.Clamp(t, 0f, 1f)));
            SetWeight(attackRig, t);
            yield return null;
        }

        SetWeight(rightHandAimRig, 0f);
        SetWeight(attackRig, 1f);
        yield return Wait.Seconds(MathF.Max(0f, length - (2f * blend)));
        t = 0f;
        while (t < 1f)
        {
            t += blend > 0f ? Time.DeltaTime / blend : 1f;
            var aim = _grab ? 1f : 0f;
            SetWeight(rightHandAimRig, aim * Math.Clamp(t, 0f, 1f));
            SetWeight(attackRig, 1f - t);
            yield return null;
        }

        SetWeight(rightHandAimRig, _grab ? 1f : 0f);
        SetWeight(attackRig, 0f);
        SetRightClimbIk(SurfaceIkWeight);
        _hitRoutine = default;
    }

    /// <summary>The current length of a clip of the controller (through the overrides), 0 when unknown.</summary>
    private float ClipLength(string clip) => AnimatorOverrides?.GetClipLength(clip) ?? 0f;

    private void SetRightClimbIk(float weight)
    {
        if (rightHandClimbConstraint != null)
        {
            rightHandClimbConstraint.Weight = weight;
        }
    }

    private static void SetWeight(Rig? rig, float weight)
    {
        if (rig != null)
        {
            rig.Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
