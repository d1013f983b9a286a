/*
 * Drives the flat-screen player's body from creation to destruction. OnCreate indexes the movement
 * states by class, gathers the checkers below the body, subscribes to the jump press and the
 * damage reset and enters the walk state; OnDestroy removes those subscriptions. OnFixedUpdate
 * refreshes the checkers before the current state runs, while OnUpdate accumulates yaw and pitch
 * and writes the yaw to the same rigid body. Both loops read one injected input facade, and a
 * missing facade counts as zero input. Leaving the allowed zones leads to Die; OnPlayerReset and
 * OnRigMoved then bring the flags and rotations back in line.
 */
using System.Numerics;
using _Sources.Scripts.Animations;
using Input.Scripts.API;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>
/// The flat-screen body controller: one rigid body steered by a state machine of movement states. Each physics
/// step it refreshes its overlap checkers, runs the current state and adds its extra gravity; each frame it turns
/// the body and the camera, checks the allowed zones and reports the surface to the animator.
/// </summary>
public sealed class NonVrLocomotion : BaseLocomotion, ICollisionEnterHandler, ICollisionStayHandler
{
    private static readonly Vector3 DefaultGravity = new(0f, -10f, 0f);

    /// <summary>
    /// Keyed by each state's runtime class and filled only in OnCreate, so a state added to _states
    /// later is unknown to ChangeState, GetState and StickClimbs.
    /// </summary>
    private readonly Dictionary<Type, NonVrLocomotionState> _typedStates = new();
    /// <summary>
    /// Gathered once in OnCreate. Only these checkers are refreshed by OnFixedUpdate and counted by
    /// ReportSurface.
    /// </summary>
    private readonly List<GroundChecker> _groundCheckers = new();

    private IPlayerInputFacade? _playerInputFacade;
    private PlayerAnimator? _playerAnimator;
    private PlayerDamageController? _damageController;
    private Zones? _zones;
    /// <summary>
    /// The objects actually subscribed to are kept apart from the injected references, so OnDestroy
    /// detaches from the right ones even if Construct has stored others since.
    /// </summary>
    private PlayerDamageController? _subscribedDamage;
    private IPlayerInputFacade? _subscribedFacade;

    private NonVrLocomotionState? _currentState;
    private Vector3 _gravity = DefaultGravity;
    private Vector3 _groundNormal;
    private float _handsRadiusMultiplier = 1f;
    private bool _isActive;
    private float _horizontalRotation;
    private float _verticalRotation;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite for the first press, so it passes the
    /// delay at any clock value.
    /// </summary>
    private float _lastJumpTime = float.NegativeInfinity;
    /// <summary>
    /// Start of the airborne turn: CurrentRotation blends from this rotation toward the body's own
    /// while nothing is under the feet.
    /// </summary>
    private Quaternion _rotationBeforeJump = Quaternion.Identity;
    /// <summary>
    /// Progress of the airborne turn from 0 to 1. OnFixedUpdate only raises it;
    /// UpdateUngroundedRotationFollowStep and OnRigMoved are what bring it back down.
    /// </summary>
    private float _ungroundedRotationFollowStep;
    private float _currentClimbToFreeDuration;
    /// <summary>
    /// Set when leaving the zones kills the player and cleared by OnPlayerReset. In between it
    /// keeps CheckZones from calling Die again in each frame.
    /// </summary>
    private bool _dying;
    /// <summary>
    /// True once the body has been seen inside an allowed zone since creation or the last reset.
    /// Only then does standing outside kill.
    /// </summary>
    private bool _zoneCheckArmed;
    private bool _warnedOutsideZones;
    private bool _warnedNoZones;

    /// <summary>The movement state components; each class at most once.</summary>
    public List<NonVrLocomotionState> _states = new();

    /// <summary>Class name of the state entered by the latest <see cref="ChangeState{T}"/>.</summary>
    public string _currentStateName = "";

    public LocomotionRig _locomotionRig = null!;

    public Rigidbody _rigidbody = null!;

    public CapsuleCollider? _bodyCollider;

    public CapsuleCollider? _bellyCollider;

    public SpeedometerLocal? _speedometer;

    public DistanceCheckAgent? _distanceCheckAgent;

    public GroundChecker? _groundChecker;

    public GroundChecker? _forwardCollideChecker;

    public GroundChecker? _backCollideChecker;

    public GroundChecker? _climbWalkChecker;

    public GroundChecker? rightClimbChecker;

    public GroundChecker? leftClimbChecker;

    public GroundChecker? frontalWideCoolideChecker;

    public List<GroundChecker> climbCheckers = new();

    /// <summary>Camera pivot, pitched by the vertical camera input.</summary>
    public Transform? _playerCamera;

    public Transform? LeftPalmDefaultTarget { get; set; }

    public Transform? RightPalmDefaultTarget { get; set; }

    /// <summary>Rate at which airborne movement turns toward the body's facing, per second.</summary>
    public float _ungroundedRotationFollowIncreaseSpeed = 5f;

    /// <summary>Pitch limit in both directions, degrees.</summary>
    public float _cameraUpDownRange = 70f;

    /// <summary>Minimum seconds between two accepted jump presses.</summary>
    public float _jumpDelay = 0.3f;

    /// <summary>Shapes the airborne turn over 0..1.</summary>
    public Curve _ungroundedRotationFollowIncreaseCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Surface kind per set of physics layers.</summary>
    public Dictionary<int, AnimationSurfaceType> surfaceTypesByLayer = new();

    /// <summary>Zones the avatar may stand in.</summary>
    public List<ZoneName> allowedZones = new();

    /// <summary>
    /// Starts as an empty handler so that OnCollisionEnter can call it without a null check; the
    /// remove accessor keeps it non-null.
    /// </summary>
    private Action<Collision> _onCollision = _ => { };

    /// <summary>Raised with the contact record whenever the body starts touching another collider.</summary>
    public override event Action<Collision> OnCollision
    {
        add => _onCollision += value!;
        remove => _onCollision = (_onCollision - value) ?? (_ => { });
    }

    public override LocomotionRig Rig => _locomotionRig;

    public override Rigidbody Rigidbody => _rigidbody;

    public override CapsuleCollider? BodyCollider => _bodyCollider;

    public override CapsuleCollider? BellyCollider => _bellyCollider;

    public override DistanceCheckAgent? DistanceCheckAgent => _distanceCheckAgent;

    public override SpeedometerLocal? Speedometer => _speedometer;

    public override float ScaleFactor => 2f / Transform.LossyScale.Y;

    /// <summary>
    /// Gates only OnFixedUpdate. While false, the checkers keep their last results and no state
    /// update or extra gravity runs, but the camera still turns, zones are still checked and jump
    /// presses are still handled.
    /// </summary>
    public override bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>
    /// A snapshot from the checker's latest refresh, not a fresh query; without a ground checker
    /// the body counts as airborne.
    /// </summary>
    public override bool IsGrounded => _groundChecker?.IsColliding ?? false;

    /// <summary>True when any climb checker overlaps something.</summary>
    public bool IsClimbing
    {
        get
        {
            foreach (var checker in climbCheckers)
            {
                if (checker != null && checker.IsColliding)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool IsForwardColliding => _forwardCollideChecker?.IsColliding ?? false;

    public override Vector3 GroundNormal
    {
        get => _groundNormal;
        set => _groundNormal = value;
    }

    public override float HandsRadiusMultiplier
    {
        get => _handsRadiusMultiplier;
        set => _handsRadiusMultiplier = value;
    }

    /// <summary>
    /// Compares squared lengths to avoid a square root: 0.0001 corresponds to a speed of 0.01 units
    /// per second.
    /// </summary>
    public override bool IsMoving => _rigidbody != null && _rigidbody.Velocity.LengthSquared() > 0.0001f;

    public GroundChecker? ClimbWalkChecker => _climbWalkChecker;

    public GroundChecker? GroundChecker => _groundChecker;

    public GroundChecker? ForwardCollideChecker => _forwardCollideChecker;

    public GroundChecker? BackCollideChecker => _backCollideChecker;

    public GroundChecker? RightClimbChecker => rightClimbChecker;

    public GroundChecker? LeftClimbChecker => leftClimbChecker;

    public GroundChecker? FrontalWideCollideChecker => frontalWideCoolideChecker;

    public Quaternion StartRotationOffset { get; set; } = Quaternion.Identity;

    /// <summary>The rotation that walking velocity follows: the body's own while grounded, the airborne turn otherwise.</summary>
    public Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

    /// <summary>The extra gravity added every physics step.</summary>
    public Vector3 Gravity => _gravity;

    /// <summary>World position of the body.</summary>
    public Vector3 BodyPosition => _rigidbody != null ? _rigidbody.Position : Transform.Position;

    public NonVrLocomotionState? CurrentState => _currentState;

    public string CurrentStateName => _currentStateName;

    public float HorizontalRotation => _horizontalRotation;

    public float VerticalRotation => _verticalRotation;

    public float UngroundedRotationFollowStep => _ungroundedRotationFollowStep;

    public Quaternion RotationBeforeJump => _rotationBeforeJump;

    public float CurrentClimbToFreeDuration => _currentClimbToFreeDuration;

    public bool IsDying => _dying;

    internal IPlayerInputFacade? InputFacade => _playerInputFacade;

    internal PlayerAnimator? Animator => _playerAnimator;

    /// <summary>Injection: stores the four references. A missing one is reported when the body is created.</summary>
    [Inject]
    public void Construct(
        IPlayerInputFacade? playerInputFacade,
        PlayerAnimator? playerAnimator,
        PlayerDamageController? damageController,
        Zones? zones)
    {
        _playerInputFacade = playerInputFacade;
        _playerAnimator = playerAnimator;
        _damageController = damageController;
        _zones = zones;
    }

    public override void SetLocomotionActivity(bool active) => _isActive = active;

    /// <summary>
    /// The lookup needs the exact class: asking for a base class of a registered state gives null.
    /// </summary>
    public override T? GetState<T>() where T : class => _typedStates.TryGetValue(typeof(T), out var state) ? state as T : null;

    /// <summary>The stick climbs the wall of state <typeparamref name="T"/> (false when the body has no such state).</summary>
    internal bool StickClimbs<T>(Vector2 input) where T : NonVrWallClimbState =>
        _typedStates.TryGetValue(typeof(T), out var state) && ((NonVrWallClimbState)state).StickClimbs(input);

    /// <summary>Switches to the state of class <typeparamref name="T"/>: exit, enter, then it becomes current.</summary>
    public void ChangeState<T>() where T : NonVrLocomotionState
    {
        // An unknown class leaves the current state running, without calling its Exit.
        if (!_typedStates.TryGetValue(typeof(T), out var next))
        {
            return;
        }

        _currentState?.Exit();
        // Enter runs while _currentState still holds the previous state, so anything it calls that
        // reads CurrentState or CurrentStateName sees the old one. Asking for the state already
        // current runs its Exit and Enter again.
        next.Enter();
        _currentState = next;
        _currentStateName = next.StateName;
    }

    /// <summary>The body ignores contacts between <paramref name="collider"/> and both of its capsules.</summary>
    public override void IgnoreBodyCollider(Collider collider)
    {
        var world = PhysicsWorld.Of(Host);
        if (_bodyCollider != null)
        {
            world.IgnoreCollision(collider, _bodyCollider);
        }

        if (_bellyCollider != null)
        {
            world.IgnoreCollision(collider, _bellyCollider);
        }
    }

    public override void SetGravity(Vector3 gravity) => _gravity = gravity;

    public override void RestoreGravity() => _gravity = DefaultGravity;

    public void UpdateUngroundedRotationFollowStep(float step) => _ungroundedRotationFollowStep = step;

    public void UpdateUngroundedRotationBeforeJump(Quaternion rotation) => _rotationBeforeJump = rotation;

    public void UpdateClimbToFreeDuration(float duration) => _currentClimbToFreeDuration = duration;

    /// <summary>Handler of the facade's jump press.</summary>
    public void Jump()
    {
        // With the default delay of 0.3, a press at 10.0 s is accepted, one at 10.2 s is dropped
        // and one at 10.4 s is accepted. Dropped presses do not restart the delay, while an
        // accepted one does, whatever the state makes of it.
        if (Time.Time - _lastJumpTime < _jumpDelay || _currentState == null)
        {
            return;
        }

        _lastJumpTime = Time.Time;
        var input = _playerInputFacade?.MovementInput ?? Vector2.Zero;
        var sprint = _playerInputFacade?.IsSprintPressed ?? false;
        _currentState.Jump(input, sprint);
        // The animation depends on the contact flags rather than on what the state did, so a press
        // in mid-air reaches the state but plays no jump.
        if (IsGrounded || IsClimbing)
        {
            _playerAnimator?.JumpAnimation();
        }
    }

    /// <summary>Handler of the damage controller's reset: the zone check is armed again after the respawn.</summary>
    public void OnPlayerReset()
    {
        _dying = false;
        // Disarming matters when the respawn point lies outside the zones: the next check then
        // waits for the body to enter one instead of killing it at once.
        _zoneCheckArmed = false;
    }

    /// <summary>
    /// Called by the teleport when it has put the rig at a new pose: the body stops and its accumulated yaw follows
    /// the new facing, so the respawn neither keeps the old velocity nor turns back to the old heading.
    /// </summary>
    internal override void OnRigMoved()
    {
        if (_rigidbody != null)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        // Reduces the new pose to its heading, dropping pitch and roll, and writes it to every
        // rotation TurnCamera and OnFixedUpdate start from. If the stored yaw were left alone, the
        // next TurnCamera would swing the body back to the old heading.
        _horizontalRotation = Yaw(Transform.Rotation);
        var rotation = Quat.Euler(0f, _horizontalRotation, 0f);
        Transform.Rotation = rotation;
        CurrentRotation = rotation;
        _rotationBeforeJump = rotation;
        _ungroundedRotationFollowStep = 0f;
    }

    public void OnCollisionEnter(Collision collision) => _onCollision(collision);

    public void OnCollisionStay(Collision collision)
    {
        // Takes the first contact of whichever collider reported last, walls included. A record
        // without contacts keeps the previous normal, and so does losing contact.
        if (collision.ContactCount > 0)
        {
            _groundNormal = collision.Contacts[0].Normal;
        }
    }

    protected override void OnCreate()
    {
        _horizontalRotation = Yaw(Transform.Rotation);
        CurrentRotation = Transform.Rotation;
        _rotationBeforeJump = Transform.Rotation;
        foreach (var state in _states)
        {
            if (state == null)
            {
                continue;
            }

            // The first state of a class wins. A duplicate is logged and never initialized, so it
            // takes no part in the state machine.
            if (!_typedStates.TryAdd(state.GetType(), state))
            {
                Log.Error($"[NonVrLocomotion] Two movement states of class {state.GetType().Name}; the second is ignored");
                continue;
            }

            state.Initialize(this);
        }

        _groundCheckers.Clear();
        // Must come before ReportAuthoringFaults, which compares the assigned checkers with this
        // list.
        SceneObject.GetComponentsInChildren(_groundCheckers);
        ReportAuthoringFaults();

        if (_playerInputFacade != null)
        {
            _subscribedFacade = _playerInputFacade;
            _subscribedFacade.JumpPressed += Jump;
        }

        // Entered only after all the states have been initialized and the checkers gathered.
        // Without a walk state there is no current state, and Jump ignores presses until
        // ChangeState sets one.
        if (_typedStates.TryGetValue(typeof(NonVrWalkState), out var walk))
        {
            _currentState = walk;
            walk.Enter();
        }

        SetLocomotionActivity(true);
        _playerInputFacade?.Enable();
        if (_damageController != null)
        {
            _subscribedDamage = _damageController;
            _subscribedDamage.OnPlayerReset += OnPlayerReset;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedFacade != null)
        {
            // Detaches from the facade before disabling it, so the facade keeps no reference to a
            // destroyed body through its jump event.
            _subscribedFacade.JumpPressed -= Jump;
            _subscribedFacade.Disable();
            _subscribedFacade = null;
        }

        if (_subscribedDamage != null)
        {
            _subscribedDamage.OnPlayerReset -= OnPlayerReset;
            _subscribedDamage = null;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_isActive || _rigidbody == null)
        {
            return;
        }

        // Refreshed before the state runs, so the state and the grounded test below work from this
        // step's contacts instead of the previous step's.
        foreach (var checker in _groundCheckers)
        {
            checker.ForceUpdate();
        }

        var input = _playerInputFacade?.MovementInput ?? Vector2.Zero;
        var sprint = _playerInputFacade?.IsSprintPressed ?? false;
        _currentState?.UpdateState(input, sprint);

        var dt = Time.FixedDeltaTime;
        _rigidbody.AddForce(_gravity * dt, ForceMode.Force);

        var grounded = IsGrounded;
        if (!grounded)
        {
            // At the default rate of 5, a step of 0.02 s adds 0.1, so the airborne turn completes
            // after ten steps, or 0.2 s. The clamp holds it at 1 for longer falls.
            _ungroundedRotationFollowStep = Math.Clamp(_ungroundedRotationFollowStep + (dt * _ungroundedRotationFollowIncreaseSpeed), 0f, 1f);
        }

        var bodyRotation = _rigidbody.Rotation;
        // On the ground movement follows the body at once. In the air it starts from the rotation
        // before the jump and catches up along the curve: with the default linear curve, a
        // progress of 0.5 gives the rotation halfway between the two.
        CurrentRotation = grounded
            ? bodyRotation
            : Quat.Slerp(_rotationBeforeJump, bodyRotation, _ungroundedRotationFollowIncreaseCurve.Evaluate(_ungroundedRotationFollowStep));
    }

    protected override void OnUpdate()
    {
        CheckZones();
        TurnCamera();
        ReportSurface();
    }

    internal static float Yaw(Quaternion rotation)
    {
        // Heading of the forward axis in degrees, measured from +Z toward +X: facing +Z gives 0
        // and +X gives 90, while -X gives -90, which becomes 270. Pitch does not change it as long
        // as forward keeps a horizontal part.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private void CheckZones()
    {
        if (_dying)
        {
            return;
        }

        if (_zones == null)
        {
            if (!_warnedNoZones)
            {
                _warnedNoZones = true;
                Log.Warning("[NonVrLocomotion] No zone registry is bound; the allowed zones are not checked");
            }

            return;
        }

        var position = BodyPosition;
        // Being inside any frame arms the check, so the next frame found outside goes on to Die.
        if (_zones.CheckZone(position, AllowedZoneArray()))
        {
            _zoneCheckArmed = true;
            return;
        }

        if (!_zoneCheckArmed)
        {
            // Standing outside without having been inside since the start or the last respawn: the spawn point
            // itself lies outside. Dying here would respawn outside again, for ever.
            if (!_warnedOutsideZones)
            {
                _warnedOutsideZones = true;
                Log.Warning($"[NonVrLocomotion] The avatar starts outside its allowed zones ({string.Join(", ", allowedZones)}) at {position}; the zone check waits until it enters one");
            }

            return;
        }

        // Set before the call, so that a reset raised from within Die clears the flag and is not
        // overwritten afterwards.
        _dying = true;
        _damageController?.Die(null);
    }

    private ZoneName[] _allowedZoneArray = [];
    private int _allowedZoneCount = -1;

    private ZoneName[] AllowedZoneArray()
    {
        // Avoids copying the list in every frame: the array is rebuilt only when the number of
        // zones changes. The initial count of -1 matches no list, so the first call always copies.
        if (_allowedZoneCount != allowedZones.Count)
        {
            _allowedZoneArray = allowedZones.ToArray();
            _allowedZoneCount = allowedZones.Count;
        }

        return _allowedZoneArray;
    }

    private void TurnCamera()
    {
        var camera = _playerInputFacade?.CameraInput ?? Vector2.Zero;
        var dt = Time.DeltaTime;
        // The camera input is a rate in degrees per second, so multiplying by the frame time gives
        // this frame's turn: 90 over 0.02 s adds 1.8 degrees. The sum is not wrapped at 360.
        _horizontalRotation += camera.X * dt;
        var rotation = Quat.Euler(0f, _horizontalRotation, 0f);
        if (_rigidbody != null)
        {
            // Skips the write when the heading has not changed. When it does write, the rotation
            // is pure yaw, so any tilt the body has picked up is removed.
            if (Quat.Angle(_rigidbody.Rotation, rotation) > 1e-4f)
            {
                _rigidbody.Rotation = rotation;
            }
        }
        else
        {
            Transform.Rotation = rotation;
        }

        // Upward input lowers the pitch value. With the default limit of 70, a pitch of 69.5 and
        // an input of -50 over 0.02 s would give 70.5 and is held at 70, so no excess builds up
        // that must be undone before the view moves back.
        _verticalRotation = Math.Clamp(_verticalRotation - (camera.Y * dt), -_cameraUpDownRange, _cameraUpDownRange);
        if (_playerCamera != null)
        {
            _playerCamera.LocalRotation = Quat.Euler(_verticalRotation, 0f, 0f);
        }
    }

    private void ReportSurface()
    {
        if (_playerAnimator == null)
        {
            return;
        }

        // Joins the layers found by all the gathered checkers, so a wall ahead can decide the
        // surface as well as the floor below.
        var mask = 0;
        foreach (var checker in _groundCheckers)
        {
            mask |= checker.CollisionLayers;
        }

        var surface = AnimationSurfaceType.Ground;
        foreach (var (layers, type) in surfaceTypesByLayer)
        {
            // A key may hold several layers, and one in common is enough: layers 8 and 9 make the
            // key 768, which matches a mask of 512. Among the matches the highest enum value wins,
            // whatever the dictionary order; Ground stays when none is higher.
            if ((layers & mask) != 0 && type > surface)
            {
                surface = type;
            }
        }

        _playerAnimator.SetSurfaceType(surface);
    }

    private void ReportAuthoringFaults()
    {
        // Faults are only logged and creation goes on, so the rest of the class has to cope with
        // each of these references being null.
        if (_rigidbody == null)
        {
            Log.Error($"[NonVrLocomotion] \"{Name}\" has no rigid body; the body does not move");
        }

        if (!_typedStates.ContainsKey(typeof(NonVrWalkState)))
        {
            Log.Error($"[NonVrLocomotion] \"{Name}\" has no walk state; the body does not move");
        }

        if (_playerCamera == null)
        {
            Log.Warning($"[NonVrLocomotion] \"{Name}\" has no camera pivot; the camera is not pitched");
        }

        if (_playerInputFacade == null)
        {
            Log.Warning($"[NonVrLocomotion] \"{Name}\" has no input facade; the body gets no input");
        }

        ReportChecker(_groundChecker, "ground");
        ReportChecker(_forwardCollideChecker, "forward");
        ReportChecker(_backCollideChecker, "back");
        ReportChecker(_climbWalkChecker, "climb-walk");
        ReportChecker(rightClimbChecker, "right climb");
        ReportChecker(leftClimbChecker, "left climb");
        ReportChecker(frontalWideCoolideChecker, "frontal wide");
        if (_zones != null)
        {
            foreach (var zone in allowedZones)
            {
                if (!_zones.HasZone(zone))
                {
                    Log.Warning($"[NonVrLocomotion] The allowed zone {zone} is not in the zone registry");
                }
            }
        }
    }

    private void ReportChecker(GroundChecker? checker, string role)
    {
        // Tells apart two causes of a checker that stays silent: none assigned, or one assigned
        // that was not gathered and so is not refreshed by OnFixedUpdate.
        if (checker == null)
        {
            Log.Warning($"[NonVrLocomotion] \"{Name}\" has no {role} checker; it never reports contact");
        }
        else if (!_groundCheckers.Contains(checker))
        {
            Log.Warning($"[NonVrLocomotion] The {role} checker \"{checker.Name}\" is not under the body or is inactive; it is never refreshed");
        }
    }
}
