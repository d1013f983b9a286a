/*
 * Holds planted feet in place by keeping a remembered position and rotation for each foot between
 * IK passes. The animator's IK event runs OnAnimatorIK, UpdateLegs reads the planted marks and
 * ground limits, and UpdateGoal moves the remembered pose toward the animated foot or leaves it,
 * then sends it as the IK goal. A forced pass copies the animated pose instead; it is requested on
 * enabling and on becoming visible, when the remembered spot may be far from the body.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// Keeps a walking character's feet from sliding: in every IK pass a foot that the animation marks as planted (the
/// locomotion bone's x for the left foot, y for the right, 1 for planted) stays where it was put down, a foot in the
/// air follows the animation. With placing on, rays under the feet keep planted feet from sinking into the ground.
/// </summary>
public class LocomotionLegsFixer : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<ActorCullingEvent>? _onCullingChangedHandler;

    public float _weightLerpSpeed = 10f;
    public Vector3 _rotationOffset;
    public bool _isForceIgnore;
    /// <summary>
    /// Without this bone both marks read 0, so both feet count as in the air and follow the
    /// animation.
    /// </summary>
    public Transform? _locomotionBone;
    public float _minLegHeight;
    public bool _usePlacing;
    public float _legRaycastHeight = 0.1f;
    public float _legRaycastLength = 0.5f;
    public float _legGroundOffset = 0.1f;
    public float _legLength = 1f;
    public int _layerMask = Physics.AllLayers;

    private Vector3 _leftLastPosition;
    private Quaternion _leftLastRotation = Quaternion.Identity;
    private float _leftWeight;
    private Vector3 _rightLastPosition;
    private Quaternion _rightLastRotation = Quaternion.Identity;
    private float _rightWeight;
    private bool _isNextForced;
    private bool _subscribed;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public bool IsForceIgnore
    {
        get => _isForceIgnore;
        set => _isForceIgnore = value;
    }

    public bool IsNextForced
    {
        get => _isNextForced;
        set => _isNextForced = value;
    }

    public float LeftWeight => _leftWeight;

    public float RightWeight => _rightWeight;

    /// <summary>One IK pass: sets both foot goals, then clears the one-pass force.</summary>
    public void OnAnimatorIK(int layer)
    {
        UpdateLegs(_isForceIgnore || _isNextForced);
        _isNextForced = false;
    }

    protected override void OnEnable()
    {
        _isNextForced = true;
        _animatorModule.OnAnimatorIKAction += OnAnimatorIK;
        _actorCullingModule.OnCullingStateChanged += _onCullingChangedHandler ??= OnCullingChanged;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _animatorModule.OnAnimatorIKAction -= OnAnimatorIK;
        _actorCullingModule.OnCullingStateChanged -= _onCullingChangedHandler;
    }

    private void OnCullingChanged(ActorCullingEvent e)
    {
        if (e.hasBecomeVisible)
        {
            _isNextForced = true;
        }
    }

    private void UpdateLegs(bool force)
    {
        var animator = _animatorModule.Animator;
        var leftFoot = animator.GetBoneTransform(HumanBone.LeftFoot);
        var rightFoot = animator.GetBoneTransform(HumanBone.RightFoot);
        if (leftFoot == null || rightFoot == null)
        {
            return;
        }

        var curves = _locomotionBone?.LocalPosition ?? Vector3.Zero;
        var hL = GroundHeight(leftFoot);
        var hR = GroundHeight(rightFoot);
        if (_usePlacing && animator.GetBoneTransform(HumanBone.Hips) is { } hips)
        {
            // Shifts both limits by how far the hips are from a leg length above the lower foot:
            // lower foot 0, leg 1 and hips 0.9 give an offset of 0.1, so both limits drop by 0.1.
            var offset = MathF.Min(hL, hR) + _legLength - hips.Position.Y;
            hL -= offset;
            hR -= offset;
        }

        // A mark of 1 gives target 0, which holds the foot; a mark of 0 gives target 1, which
        // releases it.
        UpdateGoal(1f - MathF.Abs(curves.X), leftFoot, ref _leftLastPosition, ref _leftLastRotation, ref _leftWeight, AvatarIKGoal.LeftFoot, hL, force);
        UpdateGoal(1f - MathF.Abs(curves.Y), rightFoot, ref _rightLastPosition, ref _rightLastRotation, ref _rightWeight, AvatarIKGoal.RightFoot, hR, force);
    }

    private float GroundHeight(Transform foot)
    {
        var y = foot.Position.Y;
        if (!_usePlacing)
        {
            return y;
        }

        // The ray starts above the foot so that a foot slightly under the surface still finds it.
        // With the default values it reaches 0.4 below the foot.
        var origin = foot.Position + new Vector3(0f, _legRaycastHeight, 0f);
        return Physics.Of(this).Raycast(origin, -Vector3.UnitY, out var hit, _legRaycastLength, _layerMask, QueryTriggerInteraction.Ignore)
            ? MathF.Min(y, hit.Point.Y + _legGroundOffset)
            : y;
    }

    private void UpdateGoal(float target, Transform foot, ref Vector3 position, ref Quaternion rotation, ref float weight, AvatarIKGoal goal, float limit, bool force)
    {
        weight += (target - weight) * Math.Clamp(Time.FixedDeltaTime * _weightLerpSpeed, 0f, 1f);
        var animated = foot.Rotation * Quat.Euler(_rotationOffset);
        if (force)
        {
            position = foot.Position;
            // With target 0 neither branch runs and the remembered pose stays as it was. After
            // lift-off the weight climbs from near 0, so the foot leaves its spot gradually rather
            // than jumping to the animation.
            rotation = animated;
        }
        else if (target > 0f)
        {
            position = Vector3.Lerp(position, foot.Position, Math.Clamp(weight, 0f, 1f));
            rotation = Quaternion.Slerp(rotation, animated, weight);
        }

        var animator = _animatorModule.Animator;
        var rootY = animator.Transform.Position.Y;
        // Height comes from the animation even for a held foot; only x and z are remembered. With
        // the root at 2, the foot at 2.05 and a minimum of 0.1 the result is 2.1, unless the limit
        // is higher.
        var height = MathF.Max(MathF.Max(_minLegHeight, foot.Position.Y - rootY) + rootY, limit);
        animator.SetIKPosition(goal, new Vector3(position.X, height, position.Z));
        // Full IK weight, because the blending has already been done in the remembered pose.
        animator.SetIKPositionWeight(goal, 1f);
        var pitch = Quat.ToEuler(animated);
        var held = Quat.ToEuler(rotation);
        // The x angle follows the animation, so a planted foot can still roll from heel to toe
        // while the other two angles are held.
        animator.SetIKRotation(goal, Quat.Euler(Wrap(pitch.X), Wrap(held.Y), Wrap(held.Z)));
        animator.SetIKRotationWeight(goal, 1f);
    }

    /// <summary>
    /// The remainder keeps the sign in C#, hence the added turn: -30 becomes 330.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
