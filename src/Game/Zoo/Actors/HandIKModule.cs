/*
 * Pulls one hand toward a target during the animator's IK passes. BeginIK stores the target and
 * hand and EndIK only clears the enabled flag; OnAnimatorIK, subscribed while the component is
 * enabled, advances the shared blend weight and sets the position goal.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Stretches one hand toward a target (the player's head, when a visitor reaches for an offered item).</summary>
public sealed class HandIKModule : ActorModule
{
    public Vector3 _leftOffset;
    public Vector3 _rightOffset;
    public float _weightLerpDuration = 0.5f;
    public float _weightMultiplier = 0.5f;
    public float _weightLerp;

    private bool _isEnabled;
    private HumanBone _hand = HumanBone.RightHand;
    private Transform? _target;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public float WeightLerp => _weightLerp;

    public override void InitializeModule()
    {
    }

    public void BeginIK(Transform? target, HumanBone hand)
    {
        _target = target;
        _hand = hand;
        _isEnabled = true;
    }

    /// <summary>
    /// Target and hand stay stored, so later passes can still place the hand while the weight
    /// blends.
    /// </summary>
    public void EndIK() => _isEnabled = false;

    protected override void OnEnable() => _animatorModule.OnAnimatorIKAction += OnAnimatorIK;

    protected override void OnDisable() => _animatorModule.OnAnimatorIKAction -= OnAnimatorIK;

    public void OnAnimatorIK(int layer)
    {
        // The blend is advanced before the target is tested, so _weightLerp moves even with no
        // target.
        if (!ZooIK.AdvanceBlend(ref _weightLerp, _isEnabled, _weightLerpDuration, ZooIK.StepTime(_animatorModule)) || _target == null)
        {
            return;
        }

        var left = _hand == HumanBone.LeftHand;
        var goal = left ? AvatarIKGoal.LeftHand : AvatarIKGoal.RightHand;
        var offset = left ? _leftOffset : _rightOffset;
        var animator = _animatorModule.Animator;
        var bone = animator.GetBoneTransform(_hand);
        if (bone == null)
        {
            return;
        }

        // The offset is in the hand bone's own space and turns with the hand.
        animator.SetIKPosition(goal, _target.Position + bone.TransformVector(offset));
        // With the default multiplier, a _weightLerp of 1 gives a goal weight of 0.5.
        animator.SetIKPositionWeight(goal, _weightMultiplier * _weightLerp);
    }
}
