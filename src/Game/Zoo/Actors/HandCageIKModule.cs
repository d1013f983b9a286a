using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Puts both hands on the cage bars at a bar point while a visitor stands at the cage front. A hand follows the bars
/// only while its animated place is within a few centimetres of them: not short of them, not beside, not above. A bar
/// point with a <see cref="CageFrontGrip"/> says where the hands go there; elsewhere the module's own offsets hold.
/// </summary>
public sealed class HandCageIKModule : ActorModule
{
    public Vector3 _leftOffset = CageFrontGrip.DefaultLeftOffset;
    public Vector3 _rightOffset = CageFrontGrip.DefaultRightOffset;
    public Vector3 _leftRotationOffset = CageFrontGrip.DefaultLeftRotationOffset;
    public Vector3 _rightRotationOffset = CageFrontGrip.DefaultRightRotationOffset;
    public Vector2 _distanceRange = new(0.06f, 0.2f);
    public float _weightLerpDuration = 0.5f;
    public float _weightLerp;

    private Transform? _origin;
    private CageFrontGrip? _grip;
    private bool _isEnabled;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public float WeightLerp => _weightLerp;

    /// <summary>Whether the hands are on their way to the bars (or on them).</summary>
    public bool IsEnabled => _isEnabled;

    /// <summary>The bar point the hands hold.</summary>
    public Transform? Origin => _origin;

    public override void InitializeModule()
    {
    }

    /// <summary>The grip of the current bar point, or null where the module's own offsets hold.</summary>
    public CageFrontGrip? Grip => _grip;

    public void BeginIK(Transform? point)
    {
        _origin = point;
        _grip = point?.SceneObject.GetComponent<CageFrontGrip>();
        _isEnabled = true;
    }

    public void EndIK() => _isEnabled = false;

    /// <summary>The pull a hand gets from its animated position in the bar point's space.</summary>
    public float HandWeight(Vector3 offset, Vector3 local)
    {
        var fz = Fade(MathF.Max(offset.Z - local.Z, 0f));
        var fx = Fade(MathF.Abs(offset.X - local.X));
        var fy = Fade(MathF.Max(local.Y - offset.Y, 0f));
        return fx * fz * _weightLerp * fy;
    }

    protected override void OnEnable() => _animatorModule.OnAnimatorIKAction += OnAnimatorIK;

    protected override void OnDisable() => _animatorModule.OnAnimatorIKAction -= OnAnimatorIK;

    /// <summary>One inverse-kinematics pass.</summary>
    public void OnAnimatorIK(int layer)
    {
        if (!ZooIK.AdvanceBlend(ref _weightLerp, _isEnabled, _weightLerpDuration, ZooIK.StepTime(_animatorModule)) || _origin == null)
        {
            return;
        }

        Place(AvatarIKGoal.LeftHand, HumanBone.LeftHand, _grip?._leftOffset ?? _leftOffset, _grip?._leftRotationOffset ?? _leftRotationOffset);
        Place(AvatarIKGoal.RightHand, HumanBone.RightHand, _grip?._rightOffset ?? _rightOffset, _grip?._rightRotationOffset ?? _rightRotationOffset);
    }

    private void Place(AvatarIKGoal goal, HumanBone bone, Vector3 offset, Vector3 rotationOffset)
    {
        var animator = _animatorModule.Animator;
        var hand = animator.GetBoneTransform(bone);
        if (hand == null || _origin == null)
        {
            return;
        }

        var p = _origin.TransformPoint(offset);
        animator.SetIKPosition(goal, new Vector3(p.X, hand.Position.Y, p.Z));
        animator.SetIKRotation(goal, _origin.Rotation * Quat.Euler(rotationOffset.X, rotationOffset.Y, rotationOffset.Z));
        var weight = HandWeight(offset, _origin.InverseTransformPoint(hand.Position));
        animator.SetIKPositionWeight(goal, weight);
        animator.SetIKRotationWeight(goal, weight);
    }

    private float Fade(float x) => 1f - Math.Clamp((x - _distanceRange.X) / (_distanceRange.Y - _distanceRange.X), 0f, 1f);
}
