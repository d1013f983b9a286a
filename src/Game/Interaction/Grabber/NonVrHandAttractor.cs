/*
 * Runs as a small state machine on the physics step: targeting sets PickupHover or the world
 * button, UpdatePrompts shows the result, and AdvancePull moves an item that is under way. The
 * grab press arrives separately as an input event, and OnGrabPressed turns the current target into
 * a pull. EndPull closes each pull, either handing the item to the grabber or letting it fall
 * loose. The pull fields belong together and are valid while _isInTransition is set. The injected
 * services must be present before the component is enabled, since a right hand subscribes to input
 * there.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Input.Scripts.API;
using Interaction;
using Interface;
using Publisher;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>
/// How the flat-screen player reaches items: each physics step it casts a sphere forward to find the pickup the
/// player aims at (or else a world button), shows its outline and the info button and tells the HUD that an
/// interaction is possible; on the grab press it pulls the pickup along a straight kinematic path into the hand at
/// a constant speed and hands it to the grabber on arrival.
/// </summary>
public class NonVrHandAttractor : Component
{
    public const int MaxHits = 32;
    public const float VisibilityBoxSize = 0.05f;

    public Transform? _hand;
    /// <summary>
    /// All bits set, so every layer is searched until a mask is assigned.
    /// </summary>
    public int _gripLayerMask = ~0;
    /// <summary>
    /// Zero turns the search for world buttons off.
    /// </summary>
    public int _buttonLayerMask;
    public HandType _handType = HandType.Right;
    /// <summary>
    /// Distance per second; OnGrabPressed converts it to progress per second.
    /// </summary>
    public float _TransitionSpeed = 2f;
    public float _SphereCastRadius = 0.25f;
    public float _SphereCastDistance = 5f;
    public bool _isCheaperRaycast;
    public Sound? _attractionSound;

    /// <summary>The camera whose view decides what can be targeted; the main camera when left empty.</summary>
    public Camera? _camera;

    /// <summary>
    /// World pose of the item when the pull began; AdvancePull blends from here, not from the last
    /// step's pose.
    /// </summary>
    private Vector3 _startPos;
    private Quaternion _startRot = Quaternion.Identity;
    private Pickup? _pickup;
    private bool _isInTransition;
    private float _progress;
    /// <summary>
    /// Share of the path covered per second, fixed when the pull starts.
    /// </summary>
    private float _speed;
    private GripBase? _currentMainGrip;
    private IWorldButton? _worldButton;
    private readonly List<Pickup> _pickupList = new();
    /// <summary>
    /// Helper object that carries the grip's grab pose, because AlignTransformByAnchor takes
    /// transforms and not plain poses.
    /// </summary>
    private Transform? _gripTransform;
    /// <summary>
    /// Reused by each cast to avoid allocating; it limits one cast to MaxHits colliders.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    private bool _subscribed;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private IPlayerInputFacade _playerInputFacade = null!;

    [Inject]
    private InteractionEventForwarder _interactionEventForwarder = null!;

    [Inject]
    private InfoButtonService _infoButtonService = null!;

    /// <summary>The targeted pickup, possibly null.</summary>
    public Pickup? PickupHover { get; private set; }

    /// <summary>A targetable pickup was found this step.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Whether a pull runs.</summary>
    public bool IsInTransition => _isInTransition;

    /// <summary>The pickup being pulled.</summary>
    public Pickup? PulledPickup => _isInTransition ? _pickup : null;

    public float Progress => _progress;

    public IWorldButton? WorldButton => _worldButton;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnStart()
    {
        _gripTransform = SceneObject.Scene.CreateObject("HandAttractor Grip").Transform;
    }

    /// <summary>
    /// The helper object was created in the scene and not under this one, so it has to be destroyed
    /// separately.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_gripTransform != null && !_gripTransform.SceneObject.IsDestroyed)
        {
            _gripTransform.SceneObject.Destroy();
        }
    }

    protected override void OnFixedUpdate()
    {
        // Targeting comes first so that the prompts and the pull work with this step's target.
        if (_isCheaperRaycast)
        {
            SingleHitTargeting();
        }
        else
        {
            AllHitsTargeting();
        }

        // Pickups take precedence: buttons are looked for when no pickup is targeted, and a
        // hovered button is released as soon as one is. That branch sends no "not possible"
        // trigger, and UpdatePrompts afterwards puts up the pickup's own prompt.
        if (PickupHover == null)
        {
            WorldButtonTargeting();
        }
        else if (_worldButton != null)
        {
            if (_worldButton is LookAtButton)
            {
                _interactionEventForwarder.HideAd();
            }
            else if (_worldButton is Interface.WorldButton)
            {
                _infoButtonService.Hide();
            }

            _worldButton.OnDeHover();
            _worldButton = null;
        }

        UpdatePrompts();
        AdvancePull(Time.DeltaTime);
    }

    // ---- Targeting ---------------------------------------------------------------------------------------------

    private void AllHitsTargeting()
    {
        // While the hand is busy the last target and IsHovered stay frozen, so PickupHover still
        // names the item being pulled.
        if (RightHandHolds || _isInTransition)
        {
            return;
        }

        _pickupList.Clear();
        IsHovered = false;
        var origin = Transform.Position;
        var direction = Forward;
        var world = PhysicsWorld.Of(Host);
        var count = world.SphereCastNonAlloc(origin, _SphereCastRadius, direction, _hits, _SphereCastDistance, _gripLayerMask);
        var camera = ViewCamera;
        for (var i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            // Clears the slot so that the reused buffer does not keep a reference to the collider.
            _hits[i] = default;
            if (collider == null || collider.IsDestroyed)
            {
                continue;
            }

            var grip = collider.GetComponent<GripBase>();
            var pickup = grip?.Pickup;
            // The Contains test matters for items with several grip colliders, which can be hit
            // more than once in one cast.
            if (pickup == null || pickup.IsDestroyed || !pickup.SceneObject.ActiveInHierarchy || !pickup.IsActiveAndEnabled ||
                !pickup.IsGrabbable || _pickupList.Contains(pickup) || pickup.Rigidbody == null)
            {
                continue;
            }

            // Tests a 0.05 box around the item's position, so an item whose collider reaches into
            // view can still be rejected when its centre is off screen.
            if (!InteractionMath.IsVisible(camera, pickup.Transform.Position, new Vector3(VisibilityBoxSize)))
            {
                continue;
            }

            _pickupList.Add(pickup);
            IsHovered = true;
        }

        // The item nearest to the aim line wins, not the one nearest to the player: 0.1 off the
        // line at distance 4 (squared 0.01) beats 0.3 off at distance 1 (squared 0.09). On a tie
        // the earlier hit stays.
        Pickup? choice = null;
        var best = float.MaxValue;
        foreach (var candidate in _pickupList)
        {
            var distance = InteractionMath.GetClosestSqrDistanceToInfiniteLine(origin, direction, candidate.Transform.Position);
            if (choice == null || distance < best)
            {
                choice = candidate;
                best = distance;
            }
        }

        Retarget(choice);
    }

    private void SingleHitTargeting()
    {
        _pickupList.Clear();
        IsHovered = false;
        var world = PhysicsWorld.Of(Host);
        Pickup? choice = null;
        if (world.SphereCast(Transform.Position, _SphereCastRadius, Forward, out var hit, _SphereCastDistance, _gripLayerMask) && hit.Collider != null)
        {
            choice = InteractionMath.FindRootParent<Pickup>(hit.Collider.Transform);
            // The first thing hit belongs to no pickup, yet one may lie behind or beside it, so
            // the full search decides.
            if (choice == null)
            {
                AllHitsTargeting();
                return;
            }

            _pickupList.Add(choice);
            IsHovered = true;
        }

        Retarget(choice);
    }

    /// <summary>
    /// Withdraws the prompts of the old target when it changes; an unchanged target is left alone
    /// to avoid flicker. During a pull the "not possible" trigger is held back. UpdatePrompts
    /// announces the new target later in the same step.
    /// </summary>
    private void Retarget(Pickup? choice)
    {
        if (PickupHover != null && !ReferenceEquals(PickupHover, choice))
        {
            _infoButtonService.Hide();
            if (!PickupHover.IsDestroyed)
            {
                PickupHover.OutlineHide();
            }

            if (!_isInTransition)
            {
                _interactionEventForwarder.InteractionNotPossibleTrigger();
            }
        }

        PickupHover = choice;
    }

    private void WorldButtonTargeting()
    {
        IWorldButton? button = null;
        if (_buttonLayerMask != 0)
        {
            var world = PhysicsWorld.Of(Host);
            if (world.SphereCast(Transform.Position, _SphereCastRadius, Forward, out var hit, _SphereCastDistance, _buttonLayerMask) && hit.Collider != null)
            {
                button = InteractionMath.FindRootParent<IWorldButton>(hit.Collider.Transform);
            }
        }

        if (button == null)
        {
            if (_worldButton != null)
            {
                LeaveButton(_worldButton);
                _worldButton = null;
            }

            return;
        }

        // The old button is left before the new one is entered, so that its hide calls cannot
        // remove the prompts shown below.
        if (_worldButton != null && !ReferenceEquals(_worldButton, button))
        {
            LeaveButton(_worldButton);
        }

        _worldButton = button;
        if (button is LookAtButton { IsAd: true })
        {
            _interactionEventForwarder.ShowAd();
        }

        if (button is Interface.WorldButton)
        {
            _infoButtonService.Show(ActionType.Grab, button.Transform);
        }

        // Reached on every physics step while the button is aimed at, not just on entry, so the
        // trigger and OnHover must tolerate repeated calls.
        _interactionEventForwarder.InteractionPossibleTrigger();
        button.OnHover();
    }

    private void LeaveButton(IWorldButton button)
    {
        // Sent for any LookAtButton, even one whose IsAd was false and for which ShowAd was not
        // called.
        if (button is LookAtButton)
        {
            _interactionEventForwarder.HideAd();
        }

        _interactionEventForwarder.InteractionNotPossibleTrigger();
        if (button is Interface.WorldButton)
        {
            _infoButtonService.Hide();
        }

        button.OnDeHover();
    }

    private void UpdatePrompts()
    {
        var target = PickupHover;
        // The right hand owns the info button and the interaction triggers. Any other hand type
        // falls through to the code below, which changes just the outline.
        if (_handType == HandType.Right)
        {
            if (RightHandHolds || _isInTransition || target == null || target.IsDestroyed)
            {
                return;
            }

            // An item already in the left hand cannot be pulled, so the prompt that Retarget or an
            // earlier step left behind is taken back.
            if (LeftHandHolds(target))
            {
                _infoButtonService.Hide();
                target.OutlineHide();
                _interactionEventForwarder.InteractionNotPossibleTrigger();
                return;
            }

            _infoButtonService.Show(ActionType.Grab, target.InfoButtonTarget ?? target.Transform);
            _interactionEventForwarder.InteractionPossibleTrigger();
            target.OutlineShow();
            return;
        }

        if (target == null || target.IsDestroyed)
        {
            return;
        }

        if (_handsGrabber.IsHoverGripLeft)
        {
            target.OutlineHide();
        }
        else
        {
            target.OutlineShow();
        }

        if (_handsGrabber.GrabbedGripRight?.Pickup is { } held && ReferenceEquals(held, target))
        {
            target.OutlineHide();
        }
    }

    // ---- Pull --------------------------------------------------------------------------------------------------

    /// <summary>The grab press: starts pulling the targeted pickup when the hand is empty.</summary>
    internal void OnGrabPressed()
    {
        var target = PickupHover;
        // The press can come between physics steps, so the target found in the last step is
        // checked again, including whether it still exists.
        if (target == null || target.IsDestroyed || !IsHovered || _isInTransition || RightHandHolds || LeftHandHolds(target))
        {
            return;
        }

        _pickup = target;
        target.BeforeGrabStarts();
        target.IsInAnimation = true;
        // Stays false after a successful grab as far as this class is concerned; EndPull restores
        // the default when the item is dropped instead.
        target.IsAttractable = false;
        _startPos = target.Transform.Position;
        _startRot = target.Transform.Rotation;
        var hand = _hand ?? Transform;
        var distance = Vector3.Distance(_startPos, hand.Position);
        // Distance 4 at speed 2 gives 0.5 per second, a pull of 2 s. The duration does not change
        // if the hand moves meanwhile. An item already at the hand gets a huge rate and arrives in
        // the first step with a normal time delta, without dividing by zero.
        _speed = distance > 1e-6f ? _TransitionSpeed / distance : float.MaxValue;
        _infoButtonService.Hide();
        // A kinematic body is not moved by gravity or contacts, which would fight the poses
        // written in AdvancePull.
        SetKinematic(target, true);
        if (_attractionSound != null)
        {
            _audioManager.PlaySound(_attractionSound, Transform);
        }

        // Only the socket that still holds this item lets it go: an item that left its slot long ago keeps the
        // slot as its last socket, and the slot may hold a fresh item by now.
        var socketable = target.GetComponent<Socketable>();
        if (socketable?.LastSocket is { } lastSocket && IsStillAttachedTo(socketable, lastSocket))
        {
            // Raised just around the release, so code that runs inside ForceUnattach can tell a
            // pull by hand from other releases.
            socketable.IsPulledByHand = true;
            // A SocketBase keeps a list of items and must be told which one to release; the plain
            // interface call takes no item.
            if (lastSocket is SocketBase socket)
            {
                socket.ForceUnattach(socketable, false);
            }
            else
            {
                lastSocket.ForceUnattach(false);
            }

            socketable.IsPulledByHand = false;

            // The slot let it go for this very grab: whatever the slot did to it, it stays grabbable and on its path.
            target.IsGrabbable = true;
            SetKinematic(target, true);
        }

        _progress = 0f;
        _currentMainGrip = null;
        // Set last, once the socket has let go and the progress is reset; the item first moves in
        // the next AdvancePull.
        _isInTransition = true;
    }

    private void AdvancePull(float delta)
    {
        var pickup = _pickup;
        if (pickup == null || !_isInTransition)
        {
            return;
        }

        // An item destroyed or switched off on the way ends the pull, otherwise _isInTransition
        // would stay set and block targeting and further presses.
        if (pickup.IsDestroyed || !pickup.SceneObject.ActiveInHierarchy)
        {
            EndPull(pickup, arrived: false);
            return;
        }

        var hand = _hand ?? Transform;
        // The grip is chosen in the first step of the pull and then kept, so the path does not
        // jump between grips; it is chosen again if it gets destroyed. The nearest grip is
        // measured from this object, not from the hand.
        if (_currentMainGrip == null || _currentMainGrip.IsDestroyed)
        {
            _currentMainGrip = pickup.GrabMainGrip && pickup.MainGrip != null ? pickup.MainGrip : pickup.GetNearestGrip(Transform.Position);
            if (_currentMainGrip == null)
            {
                // Nothing to hold it by: the pull is given up and the item is left loose and grabbable.
                EndPull(pickup, arrived: false);
                return;
            }
        }

        // With a rate of 0.5 and a step of 0.02 s this adds 0.01, so the item arrives after about
        // 100 steps.
        _progress += _speed * delta;
        if (_progress < 0f)
        {
            _progress = 0f;
        }

        // Arrival writes no final pose: the item is still where the previous step put it when the
        // grabber takes over.
        if (_progress >= 1f)
        {
            _progress = 1f;
            EndPull(pickup, arrived: true);
            return;
        }

        Vector3 gripPosition;
        Quaternion gripRotation;
        // The grab point is asked for again in each step, so the end of the path follows a moving
        // hand.
        if (_handType == HandType.Left)
        {
            _currentMainGrip.GetGrabPointLeft(out gripPosition, out gripRotation, hand);
        }
        else
        {
            _currentMainGrip.GetGrabPointRight(out gripPosition, out gripRotation, hand);
        }

        // Created here if the pull gets this far before OnStart has made it.
        var anchor = _gripTransform ??= SceneObject.Scene.CreateObject("HandAttractor Grip").Transform;
        anchor.Position = gripPosition;
        anchor.Rotation = gripRotation;
        // Gives the pose the whole item needs for its grab point to meet the hand; moving the
        // item's own origin to the hand would leave the grip beside it.
        var (targetPosition, targetRotation) = InteractionMath.AlignTransformByAnchor(pickup.Transform, anchor, hand);
        var t = Math.Clamp(_progress, 0f, 1f);
        var position = Vector3.Lerp(_startPos, targetPosition, t);
        var rotation = Quaternion.Slerp(_startRot, targetRotation, t);
        var body = pickup.RigidbodyRoot ?? pickup.Rigidbody;
        if (body != null && !body.IsDestroyed)
        {
            body.Position = position;
            body.Rotation = rotation;
        }
        else
        {
            pickup.Transform.Position = position;
            pickup.Transform.Rotation = rotation;
        }
    }

    private void EndPull(Pickup pickup, bool arrived)
    {
        // The grip is copied and the pull state cleared before Grab is called, so code reacting to
        // the grab already sees the pull as finished.
        var grip = _currentMainGrip;
        _isInTransition = false;
        _progress = 0f;
        _currentMainGrip = null;
        _pickup = null;
        if (pickup.IsDestroyed)
        {
            return;
        }

        pickup.IsInAnimation = false;
        if (arrived && grip != null)
        {
            pickup.Transform.SetParent(_hand ?? Transform, true);
            _handsGrabber.Grab(grip, _handType);
            // Grab returns nothing, so the pickup itself is asked. If it is not held, control
            // falls through to the release below, which also undoes the parenting.
            if (pickup.CheckIsGrabbed())
            {
                return;
            }
        }

        // The grabber refused it (or the pull could not finish): it must not stay stuck on the hand, invisible to
        // the attractor; it drops loose with its attraction restored.
        pickup.RestoreParent();
        SetKinematic(pickup, false);
        pickup.IsAttractable = pickup.DefaultAttractable;
    }

    /// <summary>
    /// Just the right hand listens for the grab press, and the flag prevents a second subscription,
    /// which would run OnGrabPressed twice per press.
    /// </summary>
    private void Subscribe()
    {
        if (_subscribed || _handType != HandType.Right)
        {
            return;
        }

        _playerInputFacade.GrabPressed += OnGrabPressed;
        _subscribed = true;
    }

    /// <summary>
    /// Called from both OnDisable and OnDestroy; the flag makes the second call do nothing. It goes
    /// by the flag and not by _handType, so a hand type changed meanwhile still gets unsubscribed.
    /// </summary>
    private void Unsubscribe()
    {
        if (_subscribed)
        {
            _playerInputFacade.GrabPressed -= OnGrabPressed;
        }

        _subscribed = false;
    }

    /// <summary>
    /// LastSocket alone proves nothing, as it outlives the attachment. A SocketBase must also list
    /// the item; for other sockets IsAttached decides.
    /// </summary>
    private static bool IsStillAttachedTo(Socketable socketable, ISocket socket) =>
        socketable.IsAttached && (socket is not SocketBase listed || listed.Socketables.Contains(socketable));

    private static void SetKinematic(Pickup pickup, bool kinematic) => PickupBodies.SetKinematic(pickup, kinematic);

    private bool RightHandHolds => _handsGrabber.IsGrabbedRight;

    private bool LeftHandHolds(Pickup target) =>
        _handsGrabber.IsGrabbedLeft && _handsGrabber.GrabbedGripLeft?.Pickup is { } held && ReferenceEquals(held, target);

    private Vector3 Forward
    {
        get
        {
            var forward = Transform.Forward;
            // A forward vector of almost no length would normalize to NaN and spoil the casts, so
            // the Z axis is used instead.
            return forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        }
    }

    private Camera? ViewCamera => _camera != null && !_camera.IsDestroyed ? _camera : MainCamera.Of(this);
}
