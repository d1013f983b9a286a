/*
 * Holds one bone at an offset from the local pose it had at creation, replacing whatever else was
 * written to that bone before the callback runs. OnCreate captures the pose and subscribes to the
 * animator module's IK event, OnAnimatorIK rebuilds the pose from the capture, and OnDestroy
 * unsubscribes.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Re-imposes a pose offset on one bone in every IK pass: its first local position, its first local rotation turned by an offset, and its first scale scaled.</summary>
public class AnimatorForceTransformKey : Component
{
    public Vector3 _rotationOffset;
    public Vector3 _scale = Vector3.One;
    private Vector3 _initLocalPosition;
    private Quaternion _initLocalRotation = Quaternion.Identity;
    private Vector3 _initLocalScale = Vector3.One;
    private Transform? _transform;
    private bool _subscribed;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public Vector3 RotationOffset
    {
        get => _rotationOffset;
        set => _rotationOffset = value;
    }

    public Vector3 Scale
    {
        get => _scale;
        set => _scale = value;
    }

    public Vector3 Position => (_transform ?? Transform).Position;

    protected override void OnCreate()
    {
        _transform = Transform;
        _initLocalPosition = _transform.LocalPosition;
        _initLocalRotation = _transform.LocalRotation;
        _initLocalScale = _transform.LocalScale;
        _animatorModule.OnAnimatorIKAction += OnAnimatorIK;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The flag is set only after subscribing, so nothing is detached if OnCreate never got
        // that far.
        if (_subscribed)
        {
            _animatorModule.OnAnimatorIKAction -= OnAnimatorIK;
        }
    }

    private void OnAnimatorIK(int layer)
    {
        var bone = _transform!;
        bone.LocalPosition = _initLocalPosition;
        // Multiplying on the right turns the offset in the bone's own initial axes. Starting from
        // the captured rotation keeps repeated passes from accumulating.
        bone.LocalRotation = _initLocalRotation * Quat.Euler(_rotationOffset);
        bone.LocalScale = _initLocalScale * _scale;
    }
}
