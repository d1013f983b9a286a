using Veltrane.VR.Locomotion;
using Zoo.Engine;
using HandPose = Veltrane.VR.HandsPoses.HandPose;

namespace Veltrane.VR;

/// <summary>
/// The hands' pose set-up: the bone lists of both visual hands and the working poses that hand-pose blending writes
/// into (rented from the shared pose pool on creation and given back when the animator goes away).
/// </summary>
public class HandsAnimator : Component, IDisposable
{
    public HandVisual? _handLeft;
    public HandVisual? _handRight;
    public float _transition;
    public float _locomotionTransition = 0.15f;
    public HandsPoses? _poseOpen;
    public HandsPoses? _poseClose;
    public HandsPoses? _poseHover;
    public BaseHandsGrabber? _handsGrabber;
    public bool _usePosition;
    public bool _useRotation = true;
    public bool _useScale;
    public bool _isMonkey;
    public LocomotionHand? _locomotionHandLeft;
    public LocomotionHand? _locomotionHandRight;
    public HandJellyFingers? _handJellyLeft;
    public HandJellyFingers? _handJellyRight;
    public HandsPoses? _poseLocomotionHover;
    public HandsPoses? _poseLocomotionGrab;

    private HandsTransforms? _hands;
    private HandPose _lastPoseLeft;
    private HandPose _lastPoseRight;
    private HandPose _lastLocomotionPoseLeft;
    private HandPose _lastLocomotionPoseRight;
    private HandPose _lerpedOpenLeft;
    private HandPose _lerpedOpenRight;
    private HandPose _lerpedCloseLeft;
    private HandPose _lerpedCloseRight;
    private HandPose _lerpedLeft;
    private HandPose _lerpedRight;

    /// <summary>Whether the hands are held closed (nothing in the flat-screen game closes them).</summary>
    public bool IsForceClosed { get; protected set; }

    /// <summary>The bone lists of both hands (after creation).</summary>
    public HandsTransforms? Hands => _hands;

    public HandPose LastPoseLeft => _lastPoseLeft;

    public HandPose LastPoseRight => _lastPoseRight;

    /// <summary>Kept for the locomotion hands; it does nothing.</summary>
    public void SetupLocomotionPose(LocomotionHand? locomotionHand)
    {
    }

    /// <summary>Gives every working pose back to the pool (a pose never made is skipped by its own flag).</summary>
    public void Dispose()
    {
        _lastPoseLeft.Dispose();
        _lastPoseRight.Dispose();
        _lastLocomotionPoseLeft.Dispose();
        _lastLocomotionPoseRight.Dispose();
        _lerpedOpenLeft.Dispose();
        _lerpedOpenRight.Dispose();
        _lerpedCloseLeft.Dispose();
        _lerpedCloseRight.Dispose();
        _lerpedLeft.Dispose();
        _lerpedRight.Dispose();
    }

    protected override void OnCreate()
    {
        _hands = new HandsTransforms(_handLeft?.HandTransform ?? default, _handRight?.HandTransform ?? default);
        _lastPoseLeft = new HandPose(true);
        _lastPoseRight = new HandPose(true);
        if (_poseClose != null)
        {
            _lastPoseLeft.CopyFrom(_poseClose.HandLeft);
            _lastPoseRight.CopyFrom(_poseClose.HandRight);
        }

        if (_isMonkey)
        {
            _lastLocomotionPoseLeft = new HandPose(true);
            _lastLocomotionPoseRight = new HandPose(true);
            if (_poseLocomotionHover != null)
            {
                _lastLocomotionPoseLeft.CopyFrom(_poseLocomotionHover.HandLeft);
                _lastLocomotionPoseRight.CopyFrom(_poseLocomotionHover.HandRight);
            }
        }

        _lerpedOpenLeft = new HandPose(true);
        _lerpedOpenRight = new HandPose(true);
        _lerpedCloseLeft = new HandPose(true);
        _lerpedCloseRight = new HandPose(true);
        _lerpedLeft = new HandPose(true);
        _lerpedRight = new HandPose(true);
    }

    protected override void OnDestroy() => Dispose();
}
