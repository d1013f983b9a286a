using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// A grab handle of a pickup: records which hand holds it and through which grabber, answers where and how a hand
/// holds it, and tells the pickup when a hand takes or releases it.
/// </summary>
public abstract class GripBase : Component, Quests.IQuestGrip
{
    public HandsPoses? _grabPose;
    public HandsPoses? _trigPose;
    public float _trigPoseMinValue;
    public float _trigPoseMaxValue = 1f;
    public bool _lockFingers;
    public bool _multiGrab;
    public bool _isSelfPivot;
    public float _linearSpring = 3000f;
    public float _linearDamper = 15f;
    public float _angularSpring = 300f;
    public float _angularDamper = 5f;
    public Pickup? _pickup;

    /// <summary>The object of the pickup this grip belongs to, as quests see it.</summary>
    public SceneObject? PickupObject => _pickup is { IsDestroyed: false } pickup ? pickup.SceneObject : null;

    public float LinearSpringMultiplier = 1f;
    public float LinearDamperMultiplier = 1f;
    public float AngularSpringMultiplier = 1f;
    public float AngularDamperMultiplier = 1f;

    /// <summary>A hand may take the grip while the other hand holds it.</summary>
    public bool RegrabAllowed = true;

    /// <summary>Divides the grip's distance in nearest-grip choices.</summary>
    public float Weight = 1f;

    /// <summary>Raised by the grabber at the end of a grab.</summary>
    public event Action? OnGrab;

    /// <summary>Raised by the grabber at a release.</summary>
    public event Action? OnUngrab;

    public HandsPoses? GrabPose => _grabPose;

    public HandsPoses? TrigPose => _trigPose;

    public float TrigPoseMinValue
    {
        get => _trigPoseMinValue;
        set => _trigPoseMinValue = value;
    }

    public float TrigPoseMaxValue
    {
        get => _trigPoseMaxValue;
        set => _trigPoseMaxValue = value;
    }

    public bool LockFingers
    {
        get => _lockFingers;
        set => _lockFingers = value;
    }

    public bool IsMultiGrab => _multiGrab;

    public bool IsSelfPivot => _isSelfPivot;

    public Pickup? Pickup
    {
        get => _pickup;
        set => _pickup = value;
    }

    public bool IsGrabbedLeft { get; private set; }

    public bool IsGrabbedRight { get; private set; }

    public IHandsGrabber? GrabberLeft { get; private set; }

    public IHandsGrabber? GrabberRight { get; private set; }

    public bool IsGrabbed => IsGrabbedLeft || IsGrabbedRight;

    public HandType HandType => IsGrabbedLeft ? HandType.Left : IsGrabbedRight ? HandType.Right : HandType.None;

    public JointDrive DriveLinear => new() { PositionSpring = _linearSpring * LinearSpringMultiplier, PositionDamper = _linearDamper * LinearDamperMultiplier, MaximumForce = float.MaxValue };

    public JointDrive DriveAngular => new() { PositionSpring = _angularSpring * AngularSpringMultiplier, PositionDamper = _angularDamper * AngularDamperMultiplier, MaximumForce = float.MaxValue };

    public abstract void GetGrabPointLeft(out Vector3 position, out Quaternion rotation, Transform attachPoint);

    public abstract void GetGrabPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint);

    public abstract void GetGrabLocalPointRight(out Vector3 position, out Quaternion rotation, Transform attachPoint);

    public abstract float GetDistanceSquaredLeft(Transform from);

    public abstract float GetDistanceSquaredRight(Transform from);

    /// <summary>The collider point closest to <paramref name="pointIn"/>; the base has no collider and reports false.</summary>
    public virtual bool GetClosestPointOnCollider(Vector3 pointIn, out Vector3 pointOut)
    {
        pointOut = pointIn;
        return false;
    }

    /// <summary>Authoring reset: the first pickup on the grip's object or above it.</summary>
    public virtual void Reset() => _pickup = GetComponentInParent<Pickup>(includeInactive: true);

    public void GrabLeft(IHandsGrabber grabber)
    {
        GrabberLeft = grabber;
        IsGrabbedLeft = true;
        _pickup?.OnGrab();
    }

    public void GrabRight(IHandsGrabber grabber)
    {
        GrabberRight = grabber;
        IsGrabbedRight = true;
        _pickup?.OnGrab();
    }

    public void DropLeft()
    {
        GrabberLeft = null;
        IsGrabbedLeft = false;
        _pickup?.OnDrop();
    }

    public void DropRight()
    {
        GrabberRight = null;
        IsGrabbedRight = false;
        _pickup?.OnDrop();
    }

    public void OnBeginGrab()
    {
    }

    public void OnBeginUngrab()
    {
    }

    public void OnEndGrab() => OnGrab?.Invoke();

    public void OnEndUngrab() => OnUngrab?.Invoke();

    protected override void OnCreate()
    {
        if (_pickup == null)
        {
            Reset();
        }
    }

    protected override void OnDisable() => DropFromHands();

    protected override void OnDestroy() => DropFromHands();

    /// <summary>A grip switched off or destroyed while held makes its grabbers drop it.</summary>
    private void DropFromHands()
    {
        if (IsGrabbedLeft)
        {
            GrabberLeft?.Drop(HandType.Left);
        }

        if (IsGrabbedRight)
        {
            GrabberRight?.Drop(HandType.Right);
        }
    }

    /// <summary>A rotation looking along <paramref name="forward"/> with <paramref name="up"/> as up.</summary>
    protected static Quaternion LookRotation(Vector3 forward, Vector3 up) => Quat.LookRotation(forward, up);
}
