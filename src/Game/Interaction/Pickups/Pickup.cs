/*
 * Keeps the state of a grabbable object: which grips belong to it, whether it is held, which body
 * moves it and when it must return to its spawn point. Grips call OnGrab and OnDrop, which rebuild
 * the grip list, switch the collisions with the player's body and run the listeners. While
 * enabled, Tick notes the first grab and watches height and area, ending in Respawn;
 * RespawnAnimate is the separate, eased way back. Held state is not stored but read from the
 * grips, so Grips must be rebuilt whenever the hierarchy or root body changes.
 */
using System.Collections;
using System.Numerics;
using Effects;
using GeneralTools;
using Interaction;
using Interface;
using Quests;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Makes a physics object grabbable: owns its grips, remembers its body settings, names its kind, brings it back to
/// its spawn point when it falls out of the play area, drives its hover and quest-target outlines and reports its
/// impacts.
/// </summary>
public class Pickup : HitImpactBase
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public const float EnableNotificationDelay = 0.1f;

    /// <summary>
    /// Scratch list for UpdateGrips, kept so that a rebuild at each grab and drop needs no new
    /// list; it is empty between calls.
    /// </summary>
    private readonly List<GripBase> _gripBuffer = new();

    public bool _isAutoRespawnable;
    public Transform? _spawnPoint;
    public float _respawnDelay = 5f;
    public float _respawnHeight = 0.7f;
    public float _instantRespawnHeight = -50f;
    public bool _isFreezeOnSpawn;
    public GripBase? _mainGrip;

    /// <summary>Grab through the main grip rather than the grip nearest to the hand.</summary>
    public bool GrabMainGrip;

    /// <summary>The pickup may be targeted, outlined and pulled to the hand.</summary>
    public bool IsAttractable;

    /// <summary>Read by the grabber and the attractor; sockets and shelf slots switch it.</summary>
    public bool IsGrabbable = true;

    /// <summary>Duration of the respawn move and of the scale tweens.</summary>
    public float AttachTime = 0.2f;

    public RespawnArea? _respawnArea;

    /// <summary>The avatar's hit animation while this item is held (none: the avatar's own).</summary>
    public AnimationClip? _attackAnimationClip;
    public Collider[] _colliders = Array.Empty<Collider>();
    public PickupTypes pickupType = new();
    public Transform? infoButtonTarget;

    /// <summary>Authored listeners of the grab and the drop.</summary>
    public readonly List<Action> OnGrabEvent = new();
    public readonly List<Action> OnDropEvent = new();

    /// <summary>
    /// These five settings are overwritten in OnCreate when the object has its own body, and
    /// RigidbodyRecreate writes them back to a body.
    /// </summary>
    public float _mass = 1f;
    public float _drag;
    public float _angularDrag = 0.05f;
    public bool _isKinematic;
    public bool _useGravity = true;

    /// <summary>
    /// Has meaning only while _isWaitingForRespawn is true, because Tick sets it anew at the start
    /// of each wait.
    /// </summary>
    private float _respawnTime = float.MaxValue;
    private bool _isWaitingForRespawn;
    /// <summary>
    /// Latched by Tick once a hand holds the pickup and kept after the drop; Respawn and
    /// RespawnAnimate clear it. It lets RespawnAnimate leave items alone that nobody has touched
    /// since their last return.
    /// </summary>
    private bool _wasGrabbed;
    /// <summary>
    /// Also the running condition of RespawnMove: clearing it through the property ends the move at
    /// its next step, with the settling and the end event still carried out.
    /// </summary>
    private bool _isInAnimation;

    /// <summary>Raised when a respawn move or snap ends; sockets subscribe.</summary>
    public Action<Pickup>? RespawnAnimationEnd;

    public OutlineRenderer? _outlinable;
    public OutlineRenderer? targetOutline;

    private bool _defaultAttractable;

    /// <summary>Raised by <see cref="Respawn"/>.</summary>
    public Action? OnRespawned;

    private UpdateHandle? _updateHandle;

    public bool restoreOriginalParentOnDrop;

    public readonly List<Action> beforeGrabbed = new();
    public readonly List<Action> onGrabbed = new();
    public readonly List<Action> onDropped = new();

    private OutlineRenderer? _outlineRenderer;
    private OutlineRenderer? _targetOutlineRenderer;
    private RoutineHandle? _eventDelay;
    private AnnounceEnabledRoutine? _announceEnabled;
    /// <summary>
    /// Set only for the pickup's own eased move, which lets OnDisable tell that move from an
    /// animation flag set by other code.
    /// </summary>
    private RoutineHandle? _respawnMove;
    private Transform? _originalParent;
    /// <summary>
    /// Until OnStart has run, Tick looks for the respawn area itself.
    /// </summary>
    private bool _started;

    [Inject]
    private ILocomotion? _locomotion = null;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private PickupListenerService? _pickupListenerService = null;

    [Inject]
    private PickupSpawnPointService? _pickupSpawnPointService = null;

    public event Action<Collision>? CollisionEnter;

    public List<GripBase> Grips { get; private set; } = new();

    /// <summary>The body that physics moves: the pickup's own unless it was re-rooted.</summary>
    public Rigidbody? RigidbodyRoot { get; set; }

    public Rigidbody? Rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    public bool IsAutoRespawnable
    {
        get => _isAutoRespawnable;
        set => _isAutoRespawnable = value;
    }

    public Transform? SpawnPoint
    {
        get => _spawnPoint;
        set => _spawnPoint = value;
    }

    public float RespawnDelay
    {
        get => _respawnDelay;
        set => _respawnDelay = value;
    }

    public float RespawnHeight => _respawnHeight;

    public float InstantRespawnHeight => _instantRespawnHeight;

    public bool IsFreezeOnSpawn
    {
        get => _isFreezeOnSpawn;
        set => _isFreezeOnSpawn = value;
    }

    public GripBase? MainGrip => _mainGrip;

    /// <summary>The avatar's hit animation while this item is held (read by the player animator).</summary>
    public AnimationClip? AttackAnimationClip
    {
        get => _attackAnimationClip;
        private set => _attackAnimationClip = value;
    }

    public Collider[] Colliders => _colliders;

    public PickupTypes PickupType => pickupType;

    public Transform? InfoButtonTarget => infoButtonTarget;

    public bool WasGrabbed => _wasGrabbed;

    /// <summary><see cref="IsAttractable"/> as it was on creation.</summary>
    public bool DefaultAttractable => _defaultAttractable;

    public bool IsWaitingForRespawn => _isWaitingForRespawn;

    public bool IsInAnimation
    {
        get => _isInAnimation;
        set => _isInAnimation = value;
    }

    /// <summary>The hover outline in use.</summary>
    public OutlineRenderer? OutlineRenderer => _outlineRenderer;

    public OutlineRenderer? TargetOutlineRenderer => _targetOutlineRenderer;

    // ---- Held state --------------------------------------------------------------------------------------------

    /// <summary>Whether a hand holds one of this pickup's grips.</summary>
    public bool CheckIsGrabbed()
    {
        CheckIsGrabbed(out var left, out var right);
        return left || right;
    }

    public void CheckIsGrabbed(out bool isGrabbedLeft, out bool isGrabbedRight)
    {
        isGrabbedLeft = false;
        isGrabbedRight = false;
        foreach (var grip in Grips)
        {
            // UpdateGrips also lists grips whose Pickup is null, but those do not count as holding
            // this pickup.
            if (grip == null || !ReferenceEquals(grip.Pickup, this))
            {
                continue;
            }

            isGrabbedLeft |= grip.IsGrabbedLeft;
            isGrabbedRight |= grip.IsGrabbedRight;
            if (isGrabbedLeft && isGrabbedRight)
            {
                return;
            }
        }
    }

    /// <summary>The active, enabled grip nearest to <paramref name="point"/> (the first of equals), or null.</summary>
    public GripBase? GetNearestGrip(Vector3 point)
    {
        GripBase? best = null;
        var bestDistance = float.MaxValue;
        foreach (var grip in Grips)
        {
            if (grip == null || grip.IsDestroyed || !grip.SceneObject.ActiveInHierarchy || !grip.Enabled)
            {
                continue;
            }

            // Measures to the grip's collider when it yields a closest point, else to the grip's
            // own position.
            var candidate = grip.GetClosestPointOnCollider(point, out var onCollider) ? onCollider : grip.Transform.Position;
            var distance = Vector3.DistanceSquared(candidate, point);
            // The null test accepts the first usable grip whatever its distance; the strict
            // comparison then keeps the earlier grip on a tie.
            if (best == null || distance < bestDistance)
            {
                best = grip;
                bestDistance = distance;
            }
        }

        return best;
    }

    // ---- Grab hooks --------------------------------------------------------------------------------------------

    public void BeforeGrabStarts() => Invoke(beforeGrabbed);

    /// <summary>Called by a grip when a hand takes it.</summary>
    public void OnGrab()
    {
        IsAttractable = false;
        // Switched off directly because OutlineHide does nothing once IsAttractable is false.
        _outlineRenderer?.Deactivate();
        _targetOutlineRenderer?.Deactivate();
        // The list is rebuilt from the root body's object, since the pickup may by now hang under
        // another body whose grips count too.
        UpdateGrips(RootObject);
        SetBodyCollisions(ignore: true);
        Invoke(onGrabbed);
        Invoke(OnGrabEvent);
    }

    /// <summary>Called by a grip when a hand lets it go.</summary>
    public void OnDrop()
    {
        // Returns to the value captured at creation, so a change made to IsAttractable in between
        // does not survive a grab and drop.
        IsAttractable = _defaultAttractable;
        UpdateGrips(RootObject);
        // After one hand lets go of a two-handed hold the other still carries the item, so the
        // body capsules must go on ignoring it. The releasing grip has to report itself free
        // before this call, or the collisions stay off.
        if (!CheckIsGrabbed())
        {
            SetBodyCollisions(ignore: false);
        }

        Invoke(onDropped);
        Invoke(OnDropEvent);
    }

    /// <summary>Back under the original parent when told to, else at the scene root.</summary>
    public void RestoreParent()
    {
        // The remembered parent may have been destroyed since creation, in which case the pickup
        // goes to the scene root like any other.
        var parent = restoreOriginalParentOnDrop && _originalParent != null && !_originalParent.SceneObject.IsDestroyed ? _originalParent : null;
        Transform.SetParent(parent, true);
    }

    // ---- Outlines ----------------------------------------------------------------------------------------------

    public void OutlineShow()
    {
        if (!IsAttractable || _outlineRenderer == null)
        {
            return;
        }

        _outlineRenderer.OutlineColor = new Color(1f, 1f, 1f, 1f);
        _outlineRenderer.Activate();
    }

    public void OutlineHide()
    {
        if (IsAttractable && _outlineRenderer != null)
        {
            _outlineRenderer.Deactivate();
        }
    }

    public void TargetOutlineShow()
    {
        if (IsAttractable && _targetOutlineRenderer != null)
        {
            _targetOutlineRenderer.Activate();
        }
    }

    public void TargetOutlineHide() => _targetOutlineRenderer?.Deactivate();

    public void UpdateOutlineVisuals(float width, Color color)
    {
        if (_targetOutlineRenderer == null)
        {
            Log.Error($"Missing target outline! ({SceneObject.Name})");
            return;
        }

        _targetOutlineRenderer.OutlineColor = color;
        _targetOutlineRenderer.OutlineWidth = width;
    }

    public void ChangeOutline(OutlineRenderer? outlineRenderer, OutlineRenderer? targetOutlineRenderer)
    {
        // A lit outline passes its active state to the replacement, so a swap during hovering
        // stays visible. Colour and width are not copied, and a null replacement simply leaves
        // nothing lit. OnEnable goes back to the authored pair.
        if (_outlineRenderer is { IsActive: true })
        {
            _outlineRenderer.Deactivate();
            outlineRenderer?.Activate();
        }

        if (_targetOutlineRenderer is { IsActive: true })
        {
            _targetOutlineRenderer.Deactivate();
            targetOutlineRenderer?.Activate();
        }

        _outlineRenderer = outlineRenderer;
        _targetOutlineRenderer = targetOutlineRenderer;
    }

    // ---- Respawn -----------------------------------------------------------------------------------------------

    /// <summary>Puts the pickup back at its spawn point at once, with a still, solid body.</summary>
    public void Respawn()
    {
        var body = GetComponent<Rigidbody>();
        // Without a live spawn point or a body on this very object nothing changes, and
        // OnRespawned is not raised.
        if (_spawnPoint == null || _spawnPoint.SceneObject.IsDestroyed || body == null)
        {
            return;
        }

        _isWaitingForRespawn = false;
        _wasGrabbed = false;
        Transform.Position = _spawnPoint.Position;
        Transform.Rotation = _spawnPoint.Rotation;
        foreach (var collider in _colliders)
        {
            if (collider != null)
            {
                collider.IsTrigger = false;
            }
        }

        // The pose was written through the transform, so the physics world is synced before the
        // body is stilled and perhaps frozen.
        body.PhysicsWorld.SyncTransforms();
        // Velocities are cleared only on a body that physics moves; otherwise the speed of the
        // fall would carry on from the spawn point.
        if (!body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        if (_isFreezeOnSpawn)
        {
            PickupBodies.SetKinematic(this, true);
        }

        OnRespawned?.Invoke();
    }

    /// <summary>Moves the pickup to its spawn point over <see cref="AttachTime"/>, or at once with <paramref name="force"/>.</summary>
    public void RespawnAnimate(bool ignoreWasGrabbed, bool force)
    {
        // A running move wins over any new request, even a forced one. Without ignoreWasGrabbed,
        // an item that has not been held since its last return stays where it is.
        if (_isInAnimation || (!ignoreWasGrabbed && !_wasGrabbed))
        {
            return;
        }

        _isWaitingForRespawn = false;
        _wasGrabbed = false;
        // The forced path ends as RespawnMove does, with pose, then body, then event, so
        // subscribers need not know which path was taken.
        if (force)
        {
            UpdateRespawnTransform();
            SettleBodyAfterMove();
            RespawnAnimationEnd?.Invoke(this);
            return;
        }

        if (!IsActiveAndEnabled)
        {
            // No routine can run on a switched-off pickup: snap instead of leaving the move half done.
            UpdateRespawnTransform();
            SettleBodyAfterMove();
            RespawnAnimationEnd?.Invoke(this);
            return;
        }

        _respawnMove = StartRoutine(RespawnMove(AttachTime));
    }

    /// <summary>Puts the object and its body at the spawn point's pose.</summary>
    public void UpdateRespawnTransform()
    {
        if (_spawnPoint == null || _spawnPoint.SceneObject.IsDestroyed)
        {
            return;
        }

        Transform.Position = _spawnPoint.Position;
        Transform.Rotation = _spawnPoint.Rotation;
        // The body gets the same pose as the transform, so that neither is left at the old place.
        if (_rigidbody != null)
        {
            _rigidbody.Position = _spawnPoint.Position;
            _rigidbody.Rotation = _spawnPoint.Rotation;
        }
    }

    // ---- Bodies ------------------------------------------------------------------------------------------------

    public Rigidbody RigidbodyRecreate()
    {
        // Reuses a body already on the object and adds one only if there is none. Both body
        // references then point to it, which keeps the respawn watch in Tick running, and the
        // pickup is detached from its parent to move on its own.
        var body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        _rigidbody = body;
        RigidbodyRoot = body;
        body.Mass = _mass;
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.IsKinematic = _isKinematic;
        body.UseGravity = _useGravity;
        Transform.SetParent(null, true);
        return body;
    }

    public Rigidbody? RecalculateRootRigidbody()
    {
        var body = InteractionMath.FindRootParent<Rigidbody>(Transform);
        // Both references take the found body, so Tick goes on treating the pickup as its own
        // root; with no body found both become null and the grips are gathered from this object.
        RigidbodyRoot = body;
        _rigidbody = body;
        UpdateGrips(body?.SceneObject ?? SceneObject);
        return body;
    }

    /// <summary>Rebuilds <see cref="Grips"/> from <paramref name="parent"/> and its active children.</summary>
    public void UpdateGrips(SceneObject parent)
    {
        Grips ??= new List<GripBase>();
        // Cleared before the parent is tested, so a missing or destroyed parent leaves an empty
        // list rather than stale grips.
        Grips.Clear();
        if (parent == null || parent.IsDestroyed)
        {
            return;
        }

        _gripBuffer.Clear();
        // Inactive grips are left out and join only at a later rebuild after they have been
        // switched on.
        parent.GetComponentsInChildren(_gripBuffer, includeInactive: false);
        foreach (var grip in _gripBuffer)
        {
            // Under a shared root there may be grips of other pickups; those are skipped, while
            // grips not yet assigned to a pickup are taken.
            if (grip.Pickup == null || ReferenceEquals(grip.Pickup, this))
            {
                Grips.Add(grip);
            }
        }

        _gripBuffer.Clear();
    }

    public void PlayHaptic(float amp, float duration)
    {
    }

    public void PlayHaptic(float[] ampSamples, float duration)
    {
    }

    // ---- Life --------------------------------------------------------------------------------------------------

    protected override void OnContact(Collision collision)
    {
        // Raised for every contact, before the impulse threshold and cooldown that DoHit applies
        // to the Hit event.
        CollisionEnter?.Invoke(collision);
        CheckIsGrabbed(out var left, out var right);
        DoHit(collision, left, right);
    }

    protected override void OnCreate()
    {

        // Must be read before any grab, since OnGrab sets IsAttractable to false and OnDrop
        // restores this value.
        _defaultAttractable = IsAttractable;
        // An authored body elsewhere serves as the root only if this object has no body of its
        // own; the own body replaces both references below.
        RigidbodyRoot = _rigidbody;
        var own = GetComponent<Rigidbody>();
        if (own != null)
        {
            _rigidbody = own;
            RigidbodyRoot = own;
            _mass = own.Mass;
            _drag = own.Drag;
            _angularDrag = own.AngularDrag;
            _isKinematic = own.IsKinematic;
            _useGravity = own.UseGravity;
        }

        // Authored colliders take precedence. The search includes inactive children, so colliders
        // switched on later are also covered by Respawn and by the collision ignoring.
        if (_colliders.Length == 0)
        {
            _colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        }

        UpdateGrips(SceneObject);
        if (_isFreezeOnSpawn && _rigidbody != null)
        {
            PickupBodies.SetKinematic(this, true);
        }

        // Gives a self-returning item a place to return to: the service's position if there is a
        // service, else where it stands now, with its present rotation in both cases.
        if (_isAutoRespawnable && _spawnPoint == null)
        {
            var spawn = SceneObject.Scene.CreateObject("Spawn_" + SceneObject.Name);
            spawn.Transform.Position = _pickupSpawnPointService != null ? _pickupSpawnPointService.GetPosition() : Transform.Position;
            spawn.Transform.Rotation = Transform.Rotation;
            _spawnPoint = spawn.Transform;
        }

        // OnEnable registers Tick only if this handle exists, and the same handle is needed to
        // remove it again.
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        _originalParent = Transform.Parent;
    }

    protected override void OnStart()
    {
        _started = true;
        _respawnArea ??= RespawnArea.For(Host);
    }

    protected override void OnEnable()
    {
        // Drops any pair set by ChangeOutline, so a re-enabled pickup starts with its authored
        // outlines.
        _outlineRenderer = _outlinable;
        _targetOutlineRenderer = targetOutline;
        if (_updateHandle != null)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle, false);
        }

        // There is one shared routine object, so a pending run must be stopped before the steps
        // are reset, or two runs would advance the same counter.
        _eventDelay?.Stop();
        _announceEnabled ??= new AnnounceEnabledRoutine(this);
        _announceEnabled.Restart();
        _eventDelay = StartRoutine(_announceEnabled);
    }

    protected override void OnDisable()
    {
        _eventDelay?.Stop();
        _eventDelay = null;
        if (_updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }

        // Both conditions are needed, because other code can set the animation flag without a move
        // of this class being under way. The end event is raised here since the routine will not
        // get to raise it.
        if (_isInAnimation && _respawnMove != null)
        {
            // The move's routine dies with the object: finish it now so the pickup is not left mid-way.
            _respawnMove = null;
            _isInAnimation = false;
            UpdateRespawnTransform();
            SettleBodyAfterMove();
            RespawnAnimationEnd?.Invoke(this);
        }
    }

    protected override void OnDestroy()
    {
        if (_updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }
    }

    /// <summary>The respawn watch, each frame.</summary>
    internal void Tick(float delta)
    {
        // Comes before the early returns below, so a grab is noted even on pickups that do not
        // respawn by themselves.
        if (!_wasGrabbed && CheckIsGrabbed())
        {
            _wasGrabbed = true;
        }

        // While the root is a different body the pickup is part of something else, and pulling it
        // to its spawn point would tear it out.
        if (!_isAutoRespawnable || !ReferenceEquals(_rigidbody, RigidbodyRoot))
        {
            return;
        }

        if (!_started)
        {
            _respawnArea ??= RespawnArea.For(Host);
        }

        var held = CheckIsGrabbed();
        var position = Transform.Position;
        // Far below the play area there is no delay: with the default of -50, an item at -51 that
        // nobody holds returns in this very tick.
        if (position.Y < _instantRespawnHeight && !held)
        {
            Respawn();
            return;
        }

        if (held)
        {
            // Holding cancels the countdown, so after a drop outside the area the full delay runs
            // again.
            _isWaitingForRespawn = false;
            return;
        }

        // A missing or destroyed area counts as inside, which leaves height as the only test.
        var outside = _respawnArea != null && !_respawnArea.IsDestroyed && !_respawnArea.Contains(position);
        if (position.Y < _respawnHeight || outside)
        {
            var now = Time.Time;
            // The deadline is set once per wait. With a delay of 5, falling below the height at
            // time 10 sets it to 15, and the first tick after 15 respawns. Coming back inside at
            // 12 clears the wait, so a new fall at 13 gives 18.
            if (!_isWaitingForRespawn)
            {
                _isWaitingForRespawn = true;
                _respawnTime = now + _respawnDelay;
            }

            if (now > _respawnTime)
            {
                Respawn();
            }
        }
        else
        {
            _isWaitingForRespawn = false;
        }
    }

    private void AnnounceEnabled()
    {
        // The routine is on its last step, so its handle is dropped and a later OnEnable or
        // OnDisable has nothing to stop.
        _eventDelay = null;
        _pickupListenerService?.PickupEnabled();
    }

    /// <summary>
    /// Waits <see cref="EnableNotificationDelay"/>, then tells the listeners the pickup is enabled: one routine per
    /// pickup, started again at each enable, so a pooled item's return makes nothing.
    /// </summary>
    private sealed class AnnounceEnabledRoutine(Pickup pickup) : IEnumerator
    {
        private readonly WaitForSeconds _wait = new(EnableNotificationDelay);
        private int _step;

        public object? Current { get; private set; }

        public void Restart()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            // The counter replaces an iterator method, which could not be restarted: the first
            // call yields the wait, the second announces and ends, and later calls do nothing
            // until Restart.
            switch (_step++)
            {
                case 0:
                    Current = _wait;
                    return true;
                case 1:
                    Current = null;
                    pickup.AnnounceEnabled();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    private IEnumerator RespawnMove(float duration)
    {
        _isInAnimation = true;
        var t = 0f;
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        // Made kinematic so that gravity and contacts do not work against the move;
        // SettleBodyAfterMove decides the final state.
        if (_rigidbody != null)
        {
            PickupBodies.SetKinematic(this, true);
        }

        while (t < 1f && _isInAnimation)
        {
            // Progress runs from 0 to 1 by frame time and is then smoothed to start and end
            // gently. With a duration of 0.2 and a frame of 0.05, t is 0.25 and s about 0.156; at
            // t 0.5, s is 0.5. A duration of zero finishes in one step without dividing.
            t = duration > 0f ? Math.Clamp(t + (Time.DeltaTime / duration), 0f, 1f) : 1f;
            var s = (3f * t * t) - (2f * t * t * t);
            // Applies if the body has become non-kinematic during the move, so that no speed
            // builds up.
            if (_rigidbody != null && !_rigidbody.IsKinematic)
            {
                _rigidbody.Velocity = Vector3.Zero;
                _rigidbody.AngularVelocity = Vector3.Zero;
            }

            // The target is read anew each step, so a moving spawn point is followed. If it is
            // destroyed the item stops there, but the move still runs out and raises its end
            // event.
            if (_spawnPoint != null && !_spawnPoint.SceneObject.IsDestroyed)
            {
                Transform.Position = Vector3.Lerp(startPosition, _spawnPoint.Position, s);
                Transform.Rotation = Quaternion.Slerp(startRotation, _spawnPoint.Rotation, s);
                if (_rigidbody != null)
                {
                    _rigidbody.Position = _spawnPoint.Position;
                    _rigidbody.Rotation = _spawnPoint.Rotation;
                }
            }

            yield return null;
        }

        // Both are cleared before the event, so a subscriber may start another move, or disable
        // the pickup without OnDisable finishing this one a second time.
        _respawnMove = null;
        _isInAnimation = false;
        SettleBodyAfterMove();
        RespawnAnimationEnd?.Invoke(this);
    }

    private void SettleBodyAfterMove()
    {
        if (_rigidbody != null)
        {
            // Freezes the item only if it is set to freeze at its spawn point and no hand has
            // taken it meanwhile; a held item must stay movable.
            PickupBodies.SetKinematic(this, _isFreezeOnSpawn && !CheckIsGrabbed());
        }
    }

    /// <summary>
    /// Falls back to the pickup's own object when the root body is missing or destroyed, so
    /// UpdateGrips gets a usable parent.
    /// </summary>
    private SceneObject RootObject => RigidbodyRoot != null && !RigidbodyRoot.IsDestroyed ? RigidbodyRoot.SceneObject : SceneObject;

    /// <summary>The player's two body capsules ignore this pickup's colliders while a hand holds it.</summary>
    private void SetBodyCollisions(bool ignore)
    {
        // Without locomotion there are no body capsules to look up, and the collisions stay as
        // they are.
        if (_locomotion is not { } locomotion)
        {
            return;
        }

        var (belly, body) = global::Interaction.PlayerBody.GetBodyColliders(locomotion);
        InteractionMath.IgnoreCollision(belly, _colliders, ignore);
        InteractionMath.IgnoreCollision(body, _colliders, ignore);
    }

    private static void Invoke(List<Action> listeners)
    {
        // An index loop rather than foreach, so a listener may add to the list while it runs
        // without an exception; the added one is called in the same pass.
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}
