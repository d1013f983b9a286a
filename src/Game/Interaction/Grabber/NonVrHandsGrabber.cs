using System.Collections;
using System.Numerics;
using _Sources.Scripts.Animations;
using _Sources.Scripts.Interaction;
using _Sources.Scripts.Records;
using Input.Scripts.API;
using Interaction;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.VR;

/// <summary>
/// The flat-screen grabber: one working hand, the right one. Items reach it through the hand attractor; the grab
/// press with a full hand drops the item; the throw press plays the throw animation and then drops the item with an
/// impulse toward the point under the screen centre. Quests see its grabs and releases as the player's grabber.
/// </summary>
public class NonVrHandsGrabber : BaseHandsGrabber, Quests.IQuestGrabber
{
    public const float ColliderRestoreDelay = 0.2f;
    public const float RecentlyDroppedTime = 0.2f;
    public const float ThrowRayLength = 100f;

    /// <summary>A hit closer to the item than this gives no usable direction; the item goes along the view.</summary>
    public const float MinThrowTargetDistance = 0.05f;

    public Sound? _grabSound;
    public float throwDelay = 0.25f;
    public HandsTargeterBase? _handsTargeter;
    public Transform? _controllerLeft;
    public Transform? _controllerRight;
    public Transform? _attachPointLeft;
    public Transform? _attachPointRight;
    public GripDetector? _gripDetectorLeft;
    public GripDetector? _gripDetectorRight;
    public Transform? _handColliderLeft;
    public Transform? _handColliderRight;
    public Collider? socketAttractor;
    public int throwSurfaceLayer = ~0;

    /// <summary>The camera the throw aims with; the main camera when left empty.</summary>
    public Camera? _camera;

    private Transform? _controllerAttachPointLeft;
    private Transform? _controllerAttachPointRight;
    private Transform? _ikPickupGoalRight;
    private readonly List<Collider> _collidersRight = new();
    private RoutineHandle? _colliderRestore;
    private Tween? _recentlyDroppedClear;
    private RoutineHandle? _throwRoutine;
    private bool _subscribed;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private IPlayerInputFacade _playerInputFacade = null!;

    [Inject]
    private PlayerAnimator _playerAnimator = null!;

    [Inject]
    private PlayerCombatSettings _playerCombatSettings = null!;

    [Inject]
    private InteractionEventForwarder _interactionEventForwarder = null!;

    [Inject]
    private PlayerAttackService _playerAttackService = null!;

    private GripBase? _grabbedGripRight;
    private bool _isGrabbedRight;
    private Socketable? _recentlyDropped;

    // Lists, not multicast delegates: every character's eyes subscribe at its arrival. Delegates of different
    // types cannot share one, so the quest side keeps its own lists.
    private readonly HandlerList<Action<GripBase, HandType>> _onEndGrab = new();
    private readonly HandlerList<Action<GripBase, HandType>> _onEndUngrab = new();
    private readonly HandlerList<Action<Quests.IQuestGrip, HandType>> _questEndGrab = new();
    private readonly HandlerList<Action<Quests.IQuestGrip, HandType>> _questEndUngrab = new();

    public override event Action<GripBase, HandType>? OnEndGrab
    {
        add => _onEndGrab.Add(value);
        remove => _onEndGrab.Remove(value);
    }

    public override event Action<GripBase, HandType>? OnEndUngrab
    {
        add => _onEndUngrab.Add(value);
        remove => _onEndUngrab.Remove(value);
    }

    event Action<Quests.IQuestGrip, HandType>? Quests.IQuestGrabber.OnEndGrab
    {
        add => _questEndGrab.Add(value);
        remove => _questEndGrab.Remove(value);
    }

    event Action<Quests.IQuestGrip, HandType>? Quests.IQuestGrabber.OnEndUngrab
    {
        add => _questEndUngrab.Add(value);
        remove => _questEndUngrab.Remove(value);
    }

    public override Transform? HandGoalLeft => _handsTargeter?.HandGoalDefaultRight;

    public override Transform? HandGoalRight => _handsTargeter?.HandGoalDefaultRight;

    public override Transform? ControllerLeft => _controllerLeft;

    public override Transform? ControllerRight => _controllerRight;

    public override Transform? HandColliderLeft => _handColliderRight;

    public override Transform? HandColliderRight => _handColliderRight;

    public override bool IsHoverGripLeft => _gripDetectorRight?.IsHover ?? false;

    public override bool IsHoverGripRight => _gripDetectorRight?.IsHover ?? false;

    public override GripBase? HoverGripLeft => null;

    public override GripBase? HoverGripRight => _gripDetectorRight?.GripHover;

    public override bool IsGrabbedLeft
    {
        get => false;
        protected set { }
    }

    public override bool IsGrabbedRight
    {
        get => _isGrabbedRight;
        protected set => _isGrabbedRight = value;
    }

    public override GripBase? GrabbedGripLeft
    {
        get => null;
        protected set { }
    }

    public override GripBase? GrabbedGripRight
    {
        get => _grabbedGripRight;
        protected set => _grabbedGripRight = value;
    }

    public override GripDetector? GripDetectorLeft => null;

    public override GripDetector? GripDetectorRight => _gripDetectorRight;

    public override Transform? ControllerAttachPointLeft => null;

    public override Transform? ControllerAttachPointRight => _controllerAttachPointRight;

    public override Socketable? RecentlyDropped
    {
        get => _recentlyDropped;
        protected set => _recentlyDropped = value;
    }

    public override Collider? SocketAttractor => socketAttractor;

    /// <summary>Whether a throw sequence is running.</summary>
    public bool IsThrowing => _throwRoutine is { IsRunning: true };

    /// <summary>The colliders of the right hand, triggers while it holds something and for 0.2 s after.</summary>
    public IReadOnlyList<Collider> CollidersRight => _collidersRight;

    /// <summary>The current "Hand Goal" object, while holding.</summary>
    public Transform? HandGoal => _ikPickupGoalRight;

    public override void Grab(GripBase? grip, HandType hand) => GrabInternal(grip, hand, withSound: true);

    public override void UpdateGrip(GripBase? grip, HandType hand)
    {
    }

    public override void RegrabLeft()
    {
    }

    public override void RegrabRight() => GrabInternal(_grabbedGripRight, HandType.Right, withSound: false);

    public override void Drop(HandType hand)
    {
        if (!_isGrabbedRight || _grabbedGripRight == null)
        {
            return;
        }

        var grip = _grabbedGripRight;
        var pickup = grip.Pickup;

        _interactionEventForwarder.ItemDropTrigger();
        _playerAnimator.UngrabAnimation();

        var socketable = pickup != null && !pickup.IsDestroyed ? pickup.GetComponent<Socketable>() : null;
        if (socketable != null)
        {
            _recentlyDroppedClear?.Kill();
            _recentlyDroppedClear = Tweens.DelayedCall(Host, RecentlyDroppedTime, () => _recentlyDropped = null);
        }

        if (pickup != null && !pickup.IsDestroyed)
        {
            var body = BodyOf(pickup);
            if (body != null && !body.IsDestroyed)
            {
                body.IsKinematic = false;
            }

            pickup.RestoreParent();
        }

        // The hand is empty before anyone hears of the release, so a listener that grabs again starts from a clean hand.
        _grabbedGripRight = null;
        _isGrabbedRight = false;
        grip.DropRight();
        grip.OnEndUngrab();
        _onEndUngrab.Raise(grip, hand);
        _questEndUngrab.Raise(grip, hand);

        _recentlyDropped = socketable;
        _playerAttackService.GrabbedItemChanged(null);
        _handsTargeter?.UntargetHandRight();
        var rigPoint = _playerAnimator.RightHandTargetRigPoint;
        if (rigPoint != null && !rigPoint.SceneObject.IsDestroyed)
        {
            rigPoint.SetParent(_playerAnimator.Transform, true);
        }

        if (_ikPickupGoalRight != null)
        {
            _ikPickupGoalRight.SceneObject.Destroy();
            _ikPickupGoalRight = null;
        }

        _colliderRestore?.Stop();
        _colliderRestore = IsActiveAndEnabled ? StartRoutine(RestoreColliders()) : null;
        if (_colliderRestore == null)
        {
            SetHandCollidersTrigger(false);
        }
    }

    public override void Throw()
    {
        if (IsThrowing || !IsActiveAndEnabled)
        {
            return;
        }

        _throwRoutine = StartRoutine(ThrowSequence());
    }

    public override void ChangeHandAngularityState(HandType hand, object[] states)
    {
        var count = states?.Length ?? 0;
        if (count <= 5)
        {
            Log.Warning("Failed to change angularity of " + hand + " hand (states.Length =" + count);
        }
    }

    protected override void OnCreate()
    {
        _camera ??= MainCamera.Of(this);
    }

    protected override void OnStart()
    {
        Place(_handColliderLeft, _controllerLeft);
        Place(_handColliderRight, _controllerRight);
        _controllerAttachPointLeft = MakeAttachPoint("Controller Attach Point Left", _handsTargeter?.HandGoalDefaultLeft, _attachPointLeft, _controllerLeft);
        _controllerAttachPointRight = MakeAttachPoint("Controller Attach Point Right", _handsTargeter?.HandGoalDefaultRight, _attachPointRight, _controllerRight);
        if (!_subscribed)
        {
            _playerInputFacade.GrabPressed += OnGrabPressed;
            _playerInputFacade.ThrowPressed += OnThrowPressed;
            _subscribed = true;
        }

        _collidersRight.Clear();
        _handColliderRight?.SceneObject.GetComponentsInChildren(_collidersRight, includeInactive: true);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _playerInputFacade.GrabPressed -= OnGrabPressed;
            _playerInputFacade.ThrowPressed -= OnThrowPressed;
        }

        _subscribed = false;
        _recentlyDroppedClear?.Kill();
        if (_controllerAttachPointRight != null && !_controllerAttachPointRight.SceneObject.IsDestroyed)
        {
            _controllerAttachPointRight.SceneObject.Destroy();
        }

        if (_controllerAttachPointLeft != null && !_controllerAttachPointLeft.SceneObject.IsDestroyed)
        {
            _controllerAttachPointLeft.SceneObject.Destroy();
        }

        if (_ikPickupGoalRight != null && !_ikPickupGoalRight.SceneObject.IsDestroyed)
        {
            _ikPickupGoalRight.SceneObject.Destroy();
        }
    }

    /// <summary>The grab press: a full hand drops (the attractor starts a pull with an empty one).</summary>
    internal void OnGrabPressed()
    {
        if (_isGrabbedRight)
        {
            Drop(HandType.Right);
        }
    }

    /// <summary>The throw press: throws while a grip is held or hovered.</summary>
    internal void OnThrowPressed()
    {
        var hovered = _gripDetectorRight != null ? _gripDetectorRight.GripHover : _grabbedGripRight;
        if (hovered != null)
        {
            Throw();
        }
    }

    private void GrabInternal(GripBase? grip, HandType hand, bool withSound)
    {
        // A pending clear of the recently dropped item takes effect now.
        if (_recentlyDroppedClear != null)
        {
            _recentlyDroppedClear.Kill(complete: true);
            _recentlyDroppedClear = null;
        }

        if (grip == null || grip.IsDestroyed || !grip.SceneObject.ActiveInHierarchy || !grip.IsActiveAndEnabled)
        {
            return;
        }

        var pickup = grip.Pickup;
        if (pickup == null || pickup.IsDestroyed || !pickup.IsGrabbable)
        {
            return;
        }

        // A different item in the hand is released first, so its release cannot undo the new item's pose or
        // leave the avatar's grab pose switched off.
        if (_grabbedGripRight != null && !ReferenceEquals(_grabbedGripRight, grip))
        {
            if (ReferenceEquals(_grabbedGripRight.Pickup, pickup))
            {
                ReleaseGripOnly(hand);
            }
            else
            {
                Drop(hand);
            }
        }

        _playerAnimator.GrabAnimation();

        var controller = _controllerRight ?? Transform;
        PickupBodies.SetKinematic(pickup, true);
        pickup.Transform.SetParent(controller, true);
        grip.GetGrabLocalPointRight(out var localPosition, out var localRotation, controller);
        pickup.Transform.LocalPosition = -localPosition;
        pickup.Transform.LocalRotation = localRotation;

        _interactionEventForwarder.ItemGrabTrigger();

        if (pickup.GrabMainGrip && !pickup.CheckIsGrabbed() && pickup.MainGrip != null)
        {
            grip = pickup.MainGrip;
        }

        if (_ikPickupGoalRight != null && !_ikPickupGoalRight.SceneObject.IsDestroyed)
        {
            _ikPickupGoalRight.SceneObject.Destroy();
        }

        var goal = SceneObject.Scene.CreateObject("Hand Goal", controller.Parent);
        goal.Transform.LocalPosition = controller.LocalPosition;
        goal.Transform.LocalRotation = controller.LocalRotation;
        goal.Transform.SetParent(grip.Transform, true);
        _ikPickupGoalRight = goal.Transform;
        var rigPoint = _playerAnimator.RightHandTargetRigPoint;
        if (rigPoint != null && !rigPoint.SceneObject.IsDestroyed)
        {
            rigPoint.SetParent(goal.Transform, false);
            rigPoint.LocalPosition = Vector3.Zero;
            rigPoint.LocalRotation = Quaternion.Identity;
        }

        _grabbedGripRight = grip;
        _handsTargeter?.TargetHandRight(goal.Transform);
        _playerAttackService.GrabbedItemChanged(grip.Pickup);
        _isGrabbedRight = true;
        grip.GrabRight(this);

        if (withSound && _grabSound != null && _handColliderRight != null)
        {
            _audioManager.PlaySound(_grabSound, _handColliderRight);
        }

        _colliderRestore?.Stop();
        _colliderRestore = null;
        SetHandCollidersTrigger(true);

        _onEndGrab.Raise(grip, hand);
        _questEndGrab.Raise(grip, hand);
        grip.OnEndGrab();
    }

    /// <summary>Lets go of the held grip of an item that the hand takes again through another of its grips.</summary>
    private void ReleaseGripOnly(HandType hand)
    {
        var grip = _grabbedGripRight!;
        _grabbedGripRight = null;
        _isGrabbedRight = false;
        grip.DropRight();
        grip.OnEndUngrab();
        _onEndUngrab.Raise(grip, hand);
        _questEndUngrab.Raise(grip, hand);
    }

    private IEnumerator ThrowSequence()
    {
        _playerAnimator.ThrowAnimation();
        yield return Wait.Seconds(throwDelay);

        var grip = _grabbedGripRight;
        var pickup = grip?.Pickup;
        if (_isGrabbedRight && pickup != null && !pickup.IsDestroyed)
        {
            var camera = _camera != null && !_camera.IsDestroyed ? _camera : MainCamera.Of(this);
            if (camera == null)
            {
                Log.Warning("[NonVrHandsGrabber] No camera to aim the throw with; the item stays in the hand.");
                _throwRoutine = null;
                yield break;
            }

            _camera = camera;
            _interactionEventForwarder.ShootUnavailable();
            var body = BodyOf(pickup);

            // A thrown item flies where it was aimed: a socket beside the hand (the elephant's trunk, an open hand)
            // takes only what is let go of there, so it skips this one until it has been held again.
            if (pickup.GetComponent<Socketable>() is { } thrown)
            {
                thrown.IsForceUnattached = true;
            }

            Drop(HandType.Right);
            if (body != null && !body.IsDestroyed)
            {
                var direction = AimDirection(camera, pickup.Transform.Position);
                var force = _playerCombatSettings.ThrowForce;
                body.AddForce(direction * force, ForceMode.Impulse);
                body.AddTorque(Transform.Right * force, ForceMode.Impulse);
            }

            _interactionEventForwarder.ObjectThrown(pickup);
        }

        _throwRoutine = null;
    }

    /// <summary>
    /// Toward the point under the screen centre (100 m on the throw-surface layers, triggers aside), else along the view. The ray is
    /// cast from its point level with the item: the camera sits behind the avatar, and whatever lies between the
    /// camera and the item (a wall behind the player, the floor at the avatar's feet) would send the item backwards.
    /// </summary>
    private Vector3 AimDirection(Camera camera, Vector3 from)
    {
        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        var direction = ray.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(ray.Direction) : camera.Transform.Forward;
        var along = MathF.Max(0f, Vector3.Dot(from - ray.Origin, direction));
        var origin = ray.Origin + (direction * along);
        var world = PhysicsWorld.Of(Host);
        // Trigger volumes (zones, quest areas, reach spheres) are invisible: a throw aimed through one goes on to
        // what the dot shows, or it would turn toward the trigger's near face beside the hand.
        if (world.Raycast(origin, direction, out var hit, ThrowRayLength, throwSurfaceLayer, QueryTriggerInteraction.Ignore))
        {
            var delta = hit.Point - from;
            var length = delta.Length();
            if (length > MinThrowTargetDistance && Vector3.Dot(delta, direction) > 0f)
            {
                return delta / length;
            }
        }

        return direction;
    }

    private IEnumerator RestoreColliders()
    {
        yield return Wait.Seconds(ColliderRestoreDelay);
        SetHandCollidersTrigger(false);
        _colliderRestore = null;
    }

    private void SetHandCollidersTrigger(bool trigger)
    {
        foreach (var collider in _collidersRight)
        {
            if (collider != null && !collider.IsDestroyed)
            {
                collider.IsTrigger = trigger;
            }
        }
    }

    private static Rigidbody? BodyOf(Pickup pickup) => pickup.RigidbodyRoot ?? pickup.Rigidbody;

    private static void Place(Transform? target, Transform? source)
    {
        if (target == null || source == null)
        {
            return;
        }

        target.Position = source.Position;
        target.Rotation = source.Rotation;
    }

    private Transform MakeAttachPoint(string name, Transform? goal, Transform? authored, Transform? controller)
    {
        var point = SceneObject.Scene.CreateObject(name, goal ?? controller ?? Transform);
        if (authored != null)
        {
            point.Transform.LocalPosition = authored.LocalPosition;
            point.Transform.LocalRotation = authored.LocalRotation;
        }

        if (controller != null)
        {
            point.Transform.SetParent(controller, true);
        }

        return point.Transform;
    }
}
