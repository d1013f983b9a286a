/*
 * Turns a tracked controller's motion into contact and movement samples for hand-driven
 * locomotion. Each fixed step runs in a set order: the controller pose gives the velocities, these
 * are smoothed, a sphere overlap finds the touched surface, the grip state follows from that
 * touch, and listeners then receive the sample. Contact fields persist between steps, so a strike
 * is recognised by comparing this step's overlap with the last one's. Velocities in the samples
 * are reversed, since the body travels opposite to the hand.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>
/// One tracked hand of the hand-driven rig. Each physics step it follows its controller pose
/// (<see cref="LocomotionRig.controllerInput"/>), measures its velocities from the pose change, finds the surface it
/// touches and, while it touches one, reports a <see cref="MoveData"/> through <see cref="OnHandMove"/>; the step a
/// contact begins it also reports a strike through <see cref="OnHandHit"/>. Its grip comes from <see cref="Grip"/>.
/// </summary>
[ExecutionOrder(-20)]
public sealed class LocomotionHand : Component
{
    public const float RaycastDistance = 5f;
    private const int HitCapacity = 5;
    private const float GripThreshold = 0.5f;

    /// <summary>
    /// Measured in the controller's own axes, so turning the wrist alone already changes the world
    /// velocity; the local velocity leaves this offset out.
    /// </summary>
    public Vector3 offset;

    /// <summary>Visual rotation offset in degrees.</summary>
    public Vector3 rotationOffset;

    public int handRaycastMask = ~0;

    /// <summary>Weight of the local velocity in <see cref="MoveData.mixedVelocity"/>.</summary>
    public float slipping;

    public bool followController = true;

    /// <summary>Filter weight of the new velocity.</summary>
    public float velocityLowPassFilter = 0.5f;

    public LocomotionRig? locomotionRig;

    public Transform? visualHandTarget;

    public Rigidbody? rigidbody;

    public Transform? defaultPose;

    public SpeedometerLocal? speedometer;

    public HandColliderController? _handColliderController;

    public CopyTransform? _grabberHandTracker;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    [Inject]
    private OverlapSphereFactory? _overlapSphereFactory = null;

    /// <summary>
    /// Measured in the rig's tracking space when there is one, so moving or turning the rig adds
    /// nothing to it, whereas _velocityWorld includes the rig's motion.
    /// </summary>
    private Vector3 _velocityLocal;
    private Vector3 _velocityLocalLPF;
    private Vector3 _accelerationLocalLPF;
    private Vector3 _velocityWorld;
    private Vector3 _prevPosLocal;
    private Vector3 _prevPosWorld;
    private bool _touch;
    private float _deltaTime;
    private Vector3 _localPositionOffset;
    private Quaternion _visualRotationOffset = Quaternion.Identity;
    private bool _triggerHittedLastFrame;
    private Transform? _rawHandTransform;
    /// <summary>
    /// True for a contact that began while none had been registered since the last late update; one
    /// that ends and begins again between two late updates leaves it false.
    /// </summary>
    private bool _wasNormallyEntered;
    private Vector3 _lastRaycastDirection;
    private string _lastHittedObject = string.Empty;
    private Collider[] _colliders = [];
    private readonly Collider[] _hits = new Collider[HitCapacity];
    private bool _isGrabbing;
    private bool _isGrabbingFirst;
    private LocomotionGrabState _grabState;
    private float _liftTime;
    private bool _isOverlapSphere;
    private bool _wasOverlapSphere;
    private bool _hasPrevious;
    private bool _struckThisStep;
    private Collider? _touchedCollider;
    private Vector3 _touchNormal = Vector3.UnitY;

    /// <summary>Raised each physics step while the hand touches a surface.</summary>
    public event Action<MoveData> OnHandMove = static _ => { };

    /// <summary>Raised the step the hand strikes a surface.</summary>
    public event Action<MoveData> OnHandHit = static _ => { };

    /// <summary>The hand is taken out of walking.</summary>
    public bool IsDisabled { get; set; }

    /// <summary>The grip pressure, 0 to 1 (the controller's grip; above one half the hand grips a touched surface).</summary>
    public float Grip { get; set; }

    public bool Touch => _touch;

    public bool IsTouch => _touch;

    public Rigidbody? Rigidbody => rigidbody;

    public bool IsHover => _wasNormallyEntered;

    public bool IsGrabbing => _isGrabbing;

    public bool IsGrabbingFirst => _isGrabbingFirst;

    public LocomotionGrabState GrabState => _grabState;

    public float HandSpeed { get; private set; }

    public Vector3 MoveVelocity => _velocityWorld;

    public Vector3 VelocityLocal => _velocityLocal;

    /// <summary>
    /// Reversed and turned into world axes, unlike VelocityLocal, which stays in tracking space
    /// with the hand's own sign.
    /// </summary>
    public Vector3 VelocityLocalLPF => -Vector3.Transform(_velocityLocalLPF, TrackingRotation);

    public Vector3 AccelerationLocalLPF => -Vector3.Transform(_accelerationLocalLPF, TrackingRotation);

    public Transform? VisualHandTarget => visualHandTarget;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The collider the hand touches now, or null.</summary>
    public Collider? TouchedCollider => _touch ? _touchedCollider : null;

    /// <summary>The name of the surface registered this frame.</summary>
    public string LastHittedObject => _lastHittedObject;

    public bool TriggerHittedLastFrame => _triggerHittedLastFrame;

    internal IHandsGrabber? HandsGrabber => _handsGrabber;

    internal OverlapSphereFactory? OverlapSphereFactory => _overlapSphereFactory;

    private Quaternion TrackingRotation => locomotionRig?.TrackingSpace?.Rotation ?? Quaternion.Identity;

    /// <summary>
    /// A hand that is not the rig's leftHand gets the right controller, so the left hand depends on
    /// that reference being set.
    /// </summary>
    private Transform? Controller =>
        locomotionRig == null ? null : locomotionRig.leftHand == this ? locomotionRig.controllerInput.LeftHand : locomotionRig.controllerInput.RightHand;

    /// <summary>Builds this step's sample from the hand's current values.</summary>
    public MoveData CalculateMoveData(Vector3 surfaceNormal, Collider? collider)
    {
        var rotation = TrackingRotation;
        var rawWorld = -_velocityWorld;
        var rawLocal = -Vector3.Transform(_velocityLocal, rotation);
        // Slipping 0 makes mixedVelocity the world value and 1 the local one; on one axis, world
        // 2, local 4 and slipping 0.25 give 2 + (4 - 2) * 0.25 = 2.5.
        return new MoveData
        {
            handPosition = Transform.Position,
            rawWorldVelocity = rawWorld,
            rawLocalVelocity = rawLocal,
            lpfLocalVelocity = -Vector3.Transform(_velocityLocalLPF, rotation),
            lpfLocalAcceleration = -Vector3.Transform(_accelerationLocalLPF, rotation),
            lpfLocalVelocityLiftTime = _liftTime,
            mixedVelocity = rawWorld + ((rawLocal - rawWorld) * Math.Clamp(slipping, 0f, 1f)),
            normal = surfaceNormal,
            speed = HandSpeed,
            collidedObject = collider?.Transform,
            isGrabbing = _isGrabbing,
            locomotionHand = this,
            grabState = _grabState,
        };
    }

    public void ResetHand()
    {
        if (rigidbody != null)
        {
            rigidbody.ResetInertiaTensor();
            rigidbody.ResetCenterOfMass();
        }

        _touch = false;
        ResetVelocities();
    }

    public void ResetVelocities()
    {
        if (rigidbody != null && !rigidbody.IsKinematic)
        {
            rigidbody.Velocity = Vector3.Zero;
        }

        _velocityLocal = Vector3.Zero;
        _velocityLocalLPF = Vector3.Zero;
        _velocityWorld = Vector3.Zero;
        // The next followed step then only stores its position, so a jump of the rig in between
        // does not come out as a huge velocity.
        _hasPrevious = false;
        if (defaultPose != null)
        {
            _prevPosLocal = defaultPose.LocalPosition;
            _prevPosWorld = defaultPose.Position;
        }
    }

    /// <summary>Each of the hand's colliders ignores <paramref name="collider"/>.</summary>
    public void IgnoreCollider(Collider collider)
    {
        foreach (var own in _colliders)
        {
            Physics.IgnoreCollision(own, collider);
        }
    }

    /// <summary>
    /// Gathered once, inactive children included; DetectContact skips these as the hand's own, and
    /// a collider added later is not among them.
    /// </summary>
    protected override void OnCreate() => _colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();

    /// <summary>
    /// Worked out once from the tracking rotation at start, so a later change of rotationOffset has
    /// no effect on the hand.
    /// </summary>
    protected override void OnStart() =>
        _visualRotationOffset = TrackingRotation * Quat.Euler(rotationOffset);

    protected override void OnFixedUpdate()
    {
        _deltaTime = Time.FixedDeltaTime;
        FollowController();
        var old = _velocityLocalLPF;
        // With the weight at 0.5, a jump from 0 to 2 reads 1 after one step and 1.5 after two;
        // weight 1 passes the new velocity through unfiltered.
        _velocityLocalLPF = (_velocityLocal * velocityLowPassFilter) + (old * (1f - velocityLowPassFilter));
        _accelerationLocalLPF = (_velocityLocalLPF - old) / _deltaTime;
        // The property is reversed, so a negative Y means the smoothed hand motion points up; the
        // time kept is that of the latest such step.
        if (VelocityLocalLPF.Y < 0f)
        {
            _liftTime = Time.Time;
        }

        if (rigidbody != null)
        {
            // This is still the previous step's grip, because UpdateGrip runs further down; a grip
            // taken now makes the body kinematic one step later.
            rigidbody.IsKinematic = _isGrabbing;
        }

        if (_grabberHandTracker != null)
        {
            _grabberHandTracker.Enabled = !_isGrabbing;
        }

        // Taken before BlockIntoSurface trims the velocity, so a hand pressing into a wall still
        // reports its full speed.
        HandSpeed = speedometer != null ? speedometer.LocalLinearSpeed : _velocityLocal.Length();
        DetectContact();
        UpdateGrip();
        // A disabled hand goes on tracking contact and grip; only the events and the blocking are
        // held back.
        if (_touch && !IsDisabled)
        {
            if (!_struckThisStep && !_isGrabbing)
            {
                BlockIntoSurface();
            }

            OnHandMove(CalculateMoveData(_touchNormal, _touchedCollider));
        }
    }

    protected override void OnLateUpdate() => _triggerHittedLastFrame = false;

    private void FollowController()
    {
        var controller = Controller;
        if (controller == null || !followController)
        {
            return;
        }

        _rawHandTransform = controller;
        var space = locomotionRig?.TrackingSpace;
        var local = space != null ? space.InverseTransformPoint(controller.Position) : controller.Position;
        var world = controller.Position + Vector3.Transform(offset, controller.Rotation);
        if (_hasPrevious)
        {
            _velocityLocal = (local - _prevPosLocal) / _deltaTime;
            _velocityWorld = (world - _prevPosWorld) / _deltaTime;
        }

        _hasPrevious = true;
        // Stored ahead of the grip check below, so velocities are still measured while a gripping
        // hand is held in place.
        _prevPosLocal = local;
        _prevPosWorld = world;
        _localPositionOffset = local;
        if (_isGrabbing)
        {
            // A gripping hand stays where it took hold; the controller's motion only moves the body.
            return;
        }

        Transform.SetPositionAndRotation(world, controller.Rotation * _visualRotationOffset);
    }

    /// <summary>
    /// Picks the nearest collider that is not the hand's own and tells begin, stay and end apart by
    /// _wasOverlapSphere. _touch is set only on the step a contact begins. OnHandHit is raised from
    /// here, before UpdateGrip, so a strike sample has isGrabbing false even when the grip is
    /// already pressed.
    /// </summary>
    private void DetectContact()
    {
        var trigger = _handColliderController?.TriggerCollider;
        var centre = (rigidbody != null ? rigidbody.Position : Transform.Position) + (trigger != null ? Vector3.Transform(trigger.Center, Transform.Rotation) : Vector3.Zero);
        var radius = (trigger?.Radius ?? 0.05f) * (locomotionRig != null ? HandsRadius() : 1f);
        var count = Physics.Of(this).OverlapSphereNonAlloc(centre, radius, _hits, handRaycastMask, QueryTriggerInteraction.Ignore);
        Collider? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        var nearestPoint = centre;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (Array.IndexOf(_colliders, hit) >= 0)
            {
                continue;
            }

            // A non-convex mesh counts as lying at the centre itself, distance 0, so it wins over
            // a surface with a gap, and its normal has to come from the ray further down.
            var point = hit is MeshCollider { Convex: false } ? centre : hit.ClosestPoint(centre);
            var distance = Vector3.Distance(centre, point);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = hit;
                nearestPoint = point;
            }
        }

        _isOverlapSphere = nearest != null;
        _struckThisStep = false;
        if (nearest == null)
        {
            if (_wasOverlapSphere)
            {
                EndContact();
            }

            return;
        }

        var began = !_wasOverlapSphere;
        _struckThisStep = began;
        if (began)
        {
            _touch = true;
            if (!_triggerHittedLastFrame)
            {
                _wasNormallyEntered = true;
            }
        }

        if (_wasNormallyEntered && !(_triggerHittedLastFrame && _lastHittedObject != nearest.Name))
        {
            _triggerHittedLastFrame = true;
            _lastHittedObject = nearest.Name;
        }

        // Outside the surface the normal points from its closest point to the hand; a hand inside it keeps the
        // normal it came in with (a contact that begins inside looks along the hand's motion).
        var away = centre - nearestPoint;
        // The limit is a squared length, so it stands for a gap of 0.0001; a centre 0.03 above a
        // floor gives the normal (0, 1, 0).
        if (away.LengthSquared() > 1e-8f)
        {
            _lastRaycastDirection = -away;
            _touchNormal = Vector3.Normalize(away);
        }
        else if (began || nearest != _touchedCollider)
        {
            _lastRaycastDirection = _velocityWorld.LengthSquared() > 1e-8f ? _velocityWorld : -Vector3.UnitY;
            _touchNormal = SurfaceNormalByRay(centre, nearest);
        }
        // Assigned only after the normal is chosen, because the branch above compares the new
        // surface with the previous one.
        _touchedCollider = nearest;
        _wasOverlapSphere = true;
        if (began && !IsDisabled)
        {
            OnHandHit(CalculateMoveData(_touchNormal, nearest));
        }
    }

    /// <summary>
    /// A hand cannot go into what it touches: after the step it strikes the surface, the part of its motion into the
    /// surface is dropped (a gripping hand holds on instead), so pressing on a wall holds the body instead of pushing it off.
    /// </summary>
    private void BlockIntoSurface()
    {
        // The local velocity lives in tracking space, so the normal is turned into that space
        // first. With normal (0, 1, 0) and velocity (1, -2, 0) the dot product is -2 and the
        // result is (1, 0, 0): the slide along the surface stays, and motion away from it, with a
        // positive product, is untouched.
        var normalLocal = Vector3.Transform(_touchNormal, Quaternion.Inverse(TrackingRotation));
        var intoLocal = Vector3.Dot(_velocityLocal, normalLocal);
        if (intoLocal < 0f)
        {
            _velocityLocal -= intoLocal * normalLocal;
        }

        var intoWorld = Vector3.Dot(_velocityWorld, _touchNormal);
        if (intoWorld < 0f)
        {
            _velocityWorld -= intoWorld * _touchNormal;
        }
    }

    private float HandsRadius() => locomotionRig?.GetComponent<BaseLocomotion>()?.HandsRadiusMultiplier ?? 1f;

    /// <summary>
    /// The ray starts 0.5 back along the approach, so it can begin outside a surface the centre has
    /// already entered; a miss yields straight up.
    /// </summary>
    private Vector3 SurfaceNormalByRay(Vector3 centre, Collider collider)
    {
        var direction = _lastRaycastDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(_lastRaycastDirection) : -Vector3.UnitY;
        return collider.Raycast(centre - (direction * 0.5f), direction, out var hit, RaycastDistance) ? hit.Normal : Vector3.UnitY;
    }

    /// <summary>
    /// _grabState is left alone, so the UpdateGrip call that follows can still turn Grab or Hold
    /// into Ungrab.
    /// </summary>
    private void EndContact()
    {
        _wasNormallyEntered = false;
        _touch = false;
        _isGrabbing = false;
        _isGrabbingFirst = false;
        _wasOverlapSphere = false;
        _touchedCollider = null;
    }

    /// <summary>
    /// Grab and Ungrab last one step each. On a touched surface, Grip values of 0.3, 0.6, 0.7, 0.2
    /// and 0.2 give None, Grab, Hold, Ungrab and None; exactly 0.5 does not grip.
    /// </summary>
    private void UpdateGrip()
    {
        var gripping = _touch && Grip > GripThreshold;
        _grabState = gripping
            ? (_isGrabbing ? LocomotionGrabState.Hold : LocomotionGrabState.Grab)
            : (_grabState is LocomotionGrabState.Grab or LocomotionGrabState.Hold ? LocomotionGrabState.Ungrab : LocomotionGrabState.None);
        // Both this flag and the state above compare with the previous step, so they must be
        // worked out before _isGrabbing is overwritten.
        _isGrabbingFirst = gripping && !_isGrabbing;
        _isGrabbing = gripping;
    }
}
