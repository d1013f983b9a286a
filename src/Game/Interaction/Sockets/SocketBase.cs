using System.Numerics;
using GeneralTools;
using Interaction;
using Interface;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// A slot on a scene object into which an item snaps. Each physics step the socket asks for one overlap query of its
/// detector shape; each frame it reads the hits, hovers the item the player holds in the right hand while that hand
/// is inside the zone and the item's category is accepted, takes it when it is let go there (or, with an auto-attach
/// distance, as soon as it comes close enough), and lets an attached item go when the player takes hold of it. Game
/// code attaches and detaches items directly through the forced operations.
/// </summary>
public abstract class SocketBase : Component, ISocket, IQuestSocket
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _fixedTickCall;
    private Action<float>? _tickCall;
    private Action<float>? _lateTickCall;

    /// <summary>Layer that attached items' colliders move to with <see cref="_changeLayer"/>.</summary>
    public const int AttachedItemsLayer = 13;

    public Collider? _detectorArea;
    public int _pickupLayerMask = PhysicsWorld.AllLayers;
    public BitFlags _category;
    public float _changeScaleTo = 1f;
    public bool _xAxis = true;
    public bool _yAxis = true;
    public bool _zAxis = true;
    public Transform? _attachPoint;
    public bool _closestPointAsAttachPoint;
    public bool _forceClosestPointAsAttachPoint;
    public SocketSide _side = SocketSide.Neutral;
    public bool _canUnattach = true;
    public bool _canAttach = true;
    public bool _changeIsTrigger;
    public bool _changeLayer;
    public int _changeLayerTo = AttachedItemsLayer;

    [Inject]
    protected InfoButtonService? _infoButtonService = null;

    protected readonly List<Socketable> _socketables = new();
    protected Transform? _attachPointReal;
    protected Socketable? _hovering;
    protected readonly List<Socketable> _hoverings = new();
    protected readonly List<Socketable> _hoveringsNew = new();
    protected Transform _transform = null!;

    private int _overlapOrderIndex = -1;
    private bool _isOverlapScheduled;
    private bool _nothingToFind;
    private bool _isSphereCollider;
    private SphereCollider? _sphereCollider;
    private bool _isCapsuleCollider;
    private CapsuleCollider? _capsuleCollider;
    private bool _created;
    private Pickup? _warnedPickupWithoutSocketable;
    // Lists, not multicast delegates: the characters' listeners subscribe at every arrival and leave at every despawn.
    private readonly HandlerList<Action<Socketable>> _hovered = new();
    private readonly HandlerList<Action<Socketable>> _unhovered = new();
    private readonly HandlerList<Action<Socketable, bool>> _attached = new();
    private readonly HandlerList<Action<Socketable>> _unattached = new();
    private readonly HandlerList<Action<IQuestSocketable, bool>> _questAttached = new();
    private readonly HandlerList<Action<IQuestSocketable>> _questUnattached = new();

    public UpdateHandle? UpdateHandle;

    [Inject]
    protected OverlapSphereFactory _overlapSphereFactory = null!;

    [Inject]
    protected OverlapCapsuleFactory _overlapCapsuleFactory = null!;

    [Inject]
    public PersistentUpdateService PersistentUpdateService = null!;

    [Inject]
    protected IHandsGrabber? _handsGrabber = null;

    public event Action<Socketable>? Hovered
    {
        add => _hovered.Add(value);
        remove => _hovered.Remove(value);
    }

    public event Action<Socketable>? Unhovered
    {
        add => _unhovered.Add(value);
        remove => _unhovered.Remove(value);
    }

    /// <summary>Raised after an attach; the flag is true for an instant attach forced by code.</summary>
    public event Action<Socketable, bool>? Attached
    {
        add => _attached.Add(value);
        remove => _attached.Remove(value);
    }

    public event Action<Socketable>? Unattached
    {
        add => _unattached.Add(value);
        remove => _unattached.Remove(value);
    }

    /// <summary>Raised when <see cref="CanAttach"/> is written.</summary>
    public event Action? OnLockChanged;

    event Action<IQuestSocketable, bool>? IQuestSocket.Attached
    {
        add => _questAttached.Add(value);
        remove => _questAttached.Remove(value);
    }

    event Action<IQuestSocketable>? IQuestSocket.Unattached
    {
        add => _questUnattached.Add(value);
        remove => _questUnattached.Remove(value);
    }

    public virtual bool CanUnattach
    {
        get => _canUnattach;
        set => _canUnattach = value;
    }

    public virtual Transform AttachPoint
    {
        get
        {
            EnsureAttachPoint();
            return _attachPoint!;
        }
    }

    public virtual BitFlags Category => _category;

    /// <summary>How many items the socket holds at most (forced attaches are not limited by it).</summary>
    public virtual int MaxAttachedCount => 1;

    public bool IsHovering => _hoverings.Count > 0;

    public bool CanAttach
    {
        get => _canAttach;
        set
        {
            _canAttach = value;
            if (!value && IsHovering)
            {
                _infoButtonService?.Hide();
            }

            OnLockChanged?.Invoke();
        }
    }

    public bool IsAttached => _socketables.Count > 0;

    public int SocketablesCount => _socketables.Count;

    public IReadOnlyList<Socketable> Socketables => _socketables;

    IReadOnlyList<IQuestSocketable> IQuestSocket.Socketables => _socketables;

    /// <summary>The items hovered now.</summary>
    public IReadOnlyList<Socketable> Hoverings => _hoverings;

    /// <summary>The working transform that receives each computed attach pose.</summary>
    public Transform? AttachPointReal => _attachPointReal;

    /// <summary>Whether the detector is a sphere or a capsule (any other shape never detects anything).</summary>
    public bool HasDetector => _isSphereCollider || _isCapsuleCollider;

    public Socketable? GetFirst() => _socketables.Count > 0 ? _socketables[0] : null;

    /// <summary>
    /// Authoring check: without a detector a switched-off sphere collider of radius 0.1 is added and used; without an
    /// attach point a child "AttachPoint" at zero local pose is created and used.
    /// </summary>
    public virtual void OnValidate()
    {
        if (_detectorArea == null)
        {
            var sphere = SceneObject.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            sphere.Enabled = false;
            _detectorArea = sphere;
        }

        EnsureAttachPoint();
    }

    // ---- Forced operations ------------------------------------------------------------------------------------

    /// <summary>Attaches the item at once: attach pose computed, item and body placed there, then attached with force.</summary>
    public virtual void ForceAttach(Socketable socketable)
    {
        if (!CheckForcedItem(socketable, nameof(ForceAttach)) || _socketables.Contains(socketable))
        {
            return;
        }

        ReleaseFromOtherSocket(socketable);
        var attachPoint = AttachPoint;
        if (UsesNearestPoint(socketable))
        {
            socketable.CalculateNearestPoint(attachPoint);
        }

        var pose = CalculateAttachPoint(socketable, attachPoint, null);
        socketable.Transform.Position = pose.Position;
        socketable.Transform.Rotation = pose.Rotation;
        var body = socketable.Pickup?.Rigidbody;
        if (body != null && !body.IsDestroyed)
        {
            body.Position = pose.Position;
            body.Rotation = pose.Rotation;
        }

        Attach(socketable, true, null);
    }

    /// <summary>Attaches the item with its fly-in, aligning the item's <paramref name="attachPoint"/> with the socket's.</summary>
    public virtual void ForceAttachSmooth(Socketable socketable, Transform? attachPoint)
    {
        if (!CheckForcedItem(socketable, nameof(ForceAttachSmooth)) || _socketables.Contains(socketable))
        {
            return;
        }

        ReleaseFromOtherSocket(socketable);
        if (UsesNearestPoint(socketable))
        {
            socketable.CalculateNearestPoint(AttachPoint);
        }

        CalculateAttachPoint(socketable, AttachPoint, attachPoint);
        Attach(socketable, false, attachPoint);
    }

    /// <summary>Detaches every attached item, last first, each marked force-unattached.</summary>
    public virtual void ForceUnattach(bool dueToDisabling)
    {
        for (var i = _socketables.Count - 1; i >= 0; i--)
        {
            if (i >= _socketables.Count)
            {
                continue;
            }

            var item = _socketables[i];
            item.IsForceUnattached = true;
            Unattach(item, true);
        }
    }

    /// <summary>Detaches that item (when it is attached here), marked force-unattached.</summary>
    public virtual void ForceUnattach(Socketable socketable, bool dueToDisabling)
    {
        if (socketable == null)
        {
            return;
        }

        socketable.IsForceUnattached = true;
        Unattach(socketable, true);
    }

    /// <summary>Re-snaps every attached item to its attach pose and stops its motion.</summary>
    public void ForceMoveToAttachPoint()
    {
        for (var i = 0; i < _socketables.Count; i++)
        {
            var item = _socketables[i];
            if (item == null || item.IsDestroyed)
            {
                continue;
            }

            var pose = CalculateAttachPoint(item, AttachPoint, null);
            item.Transform.Position = pose.Position;
            item.Transform.Rotation = pose.Rotation;
            var body = item.Pickup?.Rigidbody;
            if (body != null && !body.IsDestroyed)
            {
                body.Position = pose.Position;
                body.Rotation = pose.Rotation;
            }

            item.ResetVelocities();
        }
    }

    /// <summary>
    /// Computes the pose of the item's transform that brings its item-side point (the custom point, its attach point
    /// shifted by its side offset, or its nearest surface point) onto <paramref name="attachPoint"/>, keeps the item's
    /// own coordinate on every axis the socket does not impose, and places <see cref="AttachPointReal"/> there.
    /// </summary>
    public Transform CalculateAttachPoint(Socketable socketable, Transform attachPoint, Transform? customSocketableAttachPoint)
    {
        ArgumentNullException.ThrowIfNull(socketable);
        ArgumentNullException.ThrowIfNull(attachPoint);
        EnsureAttachPointReal();
        var itemPoint = customSocketableAttachPoint ?? socketable.SocketAttachPoint;
        if (_forceClosestPointAsAttachPoint || (_closestPointAsAttachPoint && socketable.ClosestPointAsAttachPoint))
        {
            itemPoint = socketable.AttachPointNearest;
        }

        var shifted = ReferenceEquals(itemPoint, socketable.SocketAttachPoint) && _side != SocketSide.Neutral;
        var restore = itemPoint.LocalPosition;
        if (shifted)
        {
            itemPoint.LocalPosition = restore + (socketable.SideOffset * (int)_side);
        }

        var (position, rotation) = InteractionMath.AlignTransformByAnchor(socketable.Transform, itemPoint, attachPoint);
        if (shifted)
        {
            itemPoint.LocalPosition = restore;
        }

        var current = socketable.Transform.Position;
        position = new Vector3(_xAxis ? position.X : current.X, _yAxis ? position.Y : current.Y, _zAxis ? position.Z : current.Z);
        _attachPointReal!.Position = position;
        _attachPointReal.Rotation = rotation;
        return _attachPointReal;
    }

    /// <summary>
    /// World end points and radius of a capsule detector: the radius scaled by the largest scale component, the
    /// straight part by the scale along the capsule's axis.
    /// </summary>
    public static void GetCapsuleWorldPoints(CapsuleCollider capsule, out Vector3 point0, out Vector3 point1, out float worldRadius)
    {
        ArgumentNullException.ThrowIfNull(capsule);
        var transform = capsule.Transform;
        var localAxis = capsule.Direction switch
        {
            CapsuleDirection.X => Vector3.UnitX,
            CapsuleDirection.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        var centre = transform.TransformPoint(capsule.Center);
        var scale = transform.LossyScale;
        var max = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        worldRadius = capsule.Radius * max;
        var axisScale = GetAxisScale(scale, capsule.Direction);
        var half = max * MathF.Max(0f, (capsule.Height * axisScale) - (2f * capsule.Radius)) * 0.5f;
        var axis = Vector3.Transform(localAxis, transform.Rotation);
        axis = axis.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(axis);
        point0 = centre - (axis * half);
        point1 = centre + (axis * half);
    }

    // ---- Per-kind steps -----------------------------------------------------------------------------------------

    protected abstract void Hover(Socketable socketable);

    protected abstract void Unhover(Socketable socketable);

    protected abstract void Attach(Socketable socketable, bool force, Transform? customSocketableAttachPoint);

    protected abstract void Unattach(Socketable socketable, bool force);

    /// <summary>Raises <see cref="Hovered"/>.</summary>
    protected void RaiseHovered(Socketable socketable) => _hovered.Raise(socketable);

    /// <summary>Raises <see cref="Unhovered"/>.</summary>
    protected void RaiseUnhovered(Socketable socketable) => _unhovered.Raise(socketable);

    /// <summary>Raises <see cref="Attached"/> (and the quest view of it).</summary>
    protected void RaiseAttached(Socketable socketable, bool force)
    {
        _attached.Raise(socketable, force);
        _questAttached.Raise(socketable, force);
    }

    /// <summary>Raises <see cref="Unattached"/> (and the quest view of it).</summary>
    protected void RaiseUnattached(Socketable socketable)
    {
        _unattached.Raise(socketable);
        _questUnattached.Raise(socketable);
    }

    /// <summary>Whether the item's pickup is held by a hand now.</summary>
    protected static bool IsHeld(Socketable socketable) => socketable.Pickup is { } pickup && !pickup.IsDestroyed && pickup.CheckIsGrabbed();

    /// <summary>Whether attaching uses the item's nearest surface point.</summary>
    protected bool UsesNearestPoint(Socketable socketable) =>
        _forceClosestPointAsAttachPoint || (_closestPointAsAttachPoint && socketable.ClosestPointAsAttachPoint);

    // ---- Life ---------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        UpdateHandle = PersistentUpdateService.CreateUpdateHandle(this);

        _sphereCollider = _detectorArea as SphereCollider;
        _capsuleCollider = _detectorArea as CapsuleCollider;
        _isSphereCollider = _sphereCollider != null;
        _isCapsuleCollider = _capsuleCollider != null;
        if (_detectorArea == null)
        {
            Log.Warning($"[Socket] {Name}: no detector shape; it will detect no items (forced attaches still work).");
        }
        else if (!HasDetector)
        {
            Log.Warning($"[Socket] {Name}: detector '{_detectorArea.GetType().Name}' is neither a sphere nor a capsule; it will detect no items (forced attaches still work).");
        }

        _transform = base.Transform;
        if (_detectorArea != null)
        {
            _detectorArea.Enabled = false;
        }

        EnsureAttachPoint();
        EnsureAttachPointReal();
        _created = true;
    }

    protected override void OnEnable() => RegisterTicks();

    protected override void OnDisable()
    {
        ForceUnattach(true);
        UnregisterTicks();
    }

    protected override void OnDestroy() => UnregisterTicks();

    /// <summary>Whether the socket has a step after all frame updates.</summary>
    protected virtual bool RegistersLateTick => false;

    /// <summary>The step after all frame updates (registered only when <see cref="RegistersLateTick"/>).</summary>
    protected virtual void LateTick(float delta)
    {
    }

    /// <summary>Registers the physics-step and frame ticks (and the late one when the socket has it).</summary>
    protected void RegisterTicks()
    {
        if (UpdateHandle == null)
        {
            return;
        }

        PersistentUpdateService.RegisterUpdate(PersistentUpdateType.Fixed, _fixedTickCall ??= FixedTick, UpdateHandle, false);
        PersistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, UpdateHandle, true);
        if (RegistersLateTick)
        {
            PersistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, _lateTickCall ??= LateTick, UpdateHandle, true);
        }
    }

    protected void UnregisterTicks()
    {
        if (UpdateHandle == null)
        {
            return;
        }

        PersistentUpdateService.RemoveUpdate(PersistentUpdateType.Fixed, UpdateHandle);
        PersistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, UpdateHandle);
        PersistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, UpdateHandle);
    }

    /// <summary>
    /// Each physics step: asks for one overlap query of the detector shape in the next batch, unless no hit of it
    /// could count (see <see cref="MayFindSomething"/>); the search then finds nothing, as such a query would.
    /// </summary>
    protected void FixedTick(float delta)
    {
        if (!MayFindSomething())
        {
            _overlapOrderIndex = -1;
            _isOverlapScheduled = false;
            _nothingToFind = true;
            return;
        }

        _nothingToFind = false;
        if (_isSphereCollider && _sphereCollider != null && !_sphereCollider.IsDestroyed)
        {
            var centre = _sphereCollider.Transform.TransformPoint(_sphereCollider.Center);
            _overlapOrderIndex = _overlapSphereFactory.ScheduleOverlap(centre, _sphereCollider.Radius, _pickupLayerMask, QueryTriggerInteraction.Collide);
            _isOverlapScheduled = _overlapOrderIndex >= 0;
        }
        else if (_isCapsuleCollider && _capsuleCollider != null && !_capsuleCollider.IsDestroyed)
        {
            GetCapsuleWorldPoints(_capsuleCollider, out var p0, out var p1, out var radius);
            _overlapOrderIndex = _overlapCapsuleFactory.ScheduleOverlap(p0, p1, radius, _pickupLayerMask, QueryTriggerInteraction.Collide);
            _isOverlapScheduled = _overlapOrderIndex >= 0;
        }
    }

    /// <summary>The socket tick: candidates, hover, detach of held items, attach of released or close items.</summary>
    protected virtual void Tick(float delta)
    {
        FindSocketables();
        CalculateNearest();
        CheckUnhover();

        for (var i = 0; i < _hoverings.Count; i++)
        {
            var item = _hoverings[i];
            if (IsHeld(item))
            {
                item.IsForceUnattached = false;
            }

            if (item.DistanceSqr > item.AutoAttachDistanceSqr)
            {
                item.IsAutoAttached = false;
            }
        }

        if (_canUnattach)
        {
            for (var i = _socketables.Count - 1; i >= 0; i--)
            {
                if (i >= _socketables.Count)
                {
                    continue;
                }

                var item = _socketables[i];
                if (item != null && !item.IsDestroyed && item.IsAttached && IsHeld(item))
                {
                    Unattach(item, false);
                }
            }
        }

        if (_canAttach)
        {
            for (var i = 0; i < _hoverings.Count; i++)
            {
                var item = _hoverings[i];
                if (_socketables.Count >= MaxAttachedCount || _socketables.Contains(item) || item.IsAttached || item.IsForceUnattached)
                {
                    continue;
                }

                var held = IsHeld(item);
                var released = item.AutoAttachDistanceSqr == 0f && !held;
                var close = item.AutoAttachDistanceSqr > item.DistanceSqr && !item.IsAutoAttached;
                if (!released && !close)
                {
                    continue;
                }

                if (!released && held)
                {
                    item.IsAutoAttached = true;
                }

                Attach(item, false, null);
            }
        }
    }

    /// <summary>
    /// Reads the hits of the query scheduled since the last search (keeps the previous candidates when none is
    /// pending). A hit counts only when it is the grabber's socket-attractor collider; the candidate is then the
    /// item the right hand holds, when <see cref="SelectCandidate"/> accepts it.
    /// </summary>
    protected virtual void FindSocketables()
    {
        if (_nothingToFind)
        {
            _nothingToFind = false;
            _hoveringsNew.Clear();
            return;
        }

        if (_overlapOrderIndex < 0 || !_isOverlapScheduled)
        {
            return;
        }

        _isOverlapScheduled = false;
        _hoveringsNew.Clear();
        var factoryHits = _isSphereCollider
            ? _overlapSphereFactory.GetHits(_overlapOrderIndex)
            : _overlapCapsuleFactory.GetHits(_overlapOrderIndex);
        var attractor = _handsGrabber?.SocketAttractor;
        foreach (var hit in factoryHits)
        {
            if (hit.IsEmpty)
            {
                break;
            }

            if (attractor == null || !ReferenceEquals(hit.Collider, attractor))
            {
                continue;
            }

            var pickup = _handsGrabber!.GrabbedGripRight?.Pickup;
            if (pickup == null || pickup.IsDestroyed)
            {
                break;
            }

            if (ListedByBody(pickup))
            {
                continue;
            }

            var socketable = SelectCandidate(pickup);
            if (socketable != null && !_hoveringsNew.Contains(socketable))
            {
                _hoveringsNew.Add(socketable);
            }
        }
    }

    /// <summary>The held pickup's socketable when this socket accepts it: active, enabled and of an accepted category.</summary>
    protected virtual Socketable? SelectCandidate(Pickup pickup)
    {
        var socketable = pickup.GetComponent<Socketable>();
        if (socketable == null)
        {
            WarnNoSocketable(pickup);
            return null;
        }

        return socketable.IsActiveAndEnabled && _category.HasFlagByIndex((int)socketable.Category) ? socketable : null;
    }

    /// <summary>Logs once per item that a held item has no socketable and so cannot go into a socket.</summary>
    protected void WarnNoSocketable(Pickup pickup)
    {
        if (ReferenceEquals(_warnedPickupWithoutSocketable, pickup))
        {
            return;
        }

        _warnedPickupWithoutSocketable = pickup;
        Log.Warning($"[Socket] {Name}: held item '{pickup.Name}' has no Socketable; it cannot be put into a socket.");
    }

    /// <summary>The pose-following step of freezing sockets: attached items not in their fly-in are snapped to their pose.</summary>
    protected void SnapAttachedItems()
    {
        for (var i = 0; i < _socketables.Count; i++)
        {
            var item = _socketables[i];
            if (item == null || item.IsDestroyed || !item.IsAttached || item.Pickup is not { } pickup || pickup.IsInAnimation)
            {
                continue;
            }

            CalculateAttachPoint(item, AttachPoint, null);
            pickup.UpdateRespawnTransform();
        }
    }

    /// <summary>
    /// The attach of the freezing sockets: listed, unhovered (and kept hovered when forced), colliders and layer set,
    /// attach pose computed, the pickup's spawn point pointed at it, the fly-in started (instant when forced), the
    /// item marked attached with the socket's scale and grab rule, and <see cref="Attached"/> raised.
    /// </summary>
    protected void AttachFrozen(Socketable socketable, bool force, bool freezeOnAttach)
    {
        if (_socketables.Contains(socketable))
        {
            return;
        }

        _socketables.Add(socketable);
        Unhover(socketable);
        if (force && !_hoverings.Contains(socketable))
        {
            _hoverings.Add(socketable);
        }

        ApplyColliderRule(socketable);
        if (_changeLayer)
        {
            socketable.ChangeLayerTo(_changeLayerTo);
        }

        if (UsesNearestPoint(socketable))
        {
            socketable.CalculateNearestPoint(AttachPoint);
        }

        CalculateAttachPoint(socketable, AttachPoint, null);
        socketable.TryBufferSpawnPoint();
        socketable.LastSocket = this;
        var pickup = socketable.Pickup;
        if (pickup != null)
        {
            pickup.SpawnPoint = _attachPointReal;
            pickup.IsFreezeOnSpawn = freezeOnAttach;
            pickup.RespawnAnimationEnd -= OnFrozenRespawnAnimationEnd;
            pickup.RespawnAnimationEnd += OnFrozenRespawnAnimationEnd;
            pickup.RespawnAnimate(true, force);
        }

        socketable.Attach(_changeScaleTo > 0f ? _changeScaleTo : socketable.UnattachedScale, _canUnattach);
        RaiseAttached(socketable, force);
    }

    /// <summary>
    /// The detach of the freezing sockets; false when the item is not attached here. The pickup gets its own spawn
    /// point back and its body is made kinematic or not as asked.
    /// </summary>
    protected bool UnattachFrozen(Socketable socketable, bool makeKinematic)
    {
        if (!_socketables.Remove(socketable))
        {
            return false;
        }

        if (_hoverings.Contains(socketable))
        {
            socketable.MakeCollidersTrigger();
        }

        if (_changeLayer)
        {
            socketable.ChangeLayerToDefault();
        }

        var pickup = socketable.Pickup;
        if (pickup != null)
        {
            pickup.RespawnAnimationEnd -= OnFrozenRespawnAnimationEnd;
            pickup.IsFreezeOnSpawn = false;
            pickup.SpawnPoint = socketable.SpawnPoint;
            pickup.IsInAnimation = false;
            if (pickup.Rigidbody is { } body && !body.IsDestroyed)
            {
                body.IsKinematic = makeKinematic;
            }
        }

        socketable.Unattach();
        RaiseUnattached(socketable);
        return true;
    }

    /// <summary>Attached items' colliders: triggers with <see cref="_changeIsTrigger"/>, else their own.</summary>
    protected void ApplyColliderRule(Socketable socketable)
    {
        if (_changeIsTrigger)
        {
            socketable.MakeCollidersTrigger();
        }
        else
        {
            socketable.UnmakeCollidersTrigger();
        }
    }

    /// <summary>The end of a freezing socket's fly-in: the collider rule again, while the item is still attached here.</summary>
    private void OnFrozenRespawnAnimationEnd(Pickup pickup)
    {
        pickup.RespawnAnimationEnd -= OnFrozenRespawnAnimationEnd;
        var socketable = pickup.GetComponent<Socketable>();
        if (socketable != null && _socketables.Contains(socketable))
        {
            ApplyColliderRule(socketable);
        }
    }

    private bool ListedByBody(Pickup pickup)
    {
        var body = pickup.Rigidbody;
        for (var i = 0; i < _hoveringsNew.Count; i++)
        {
            var listed = _hoveringsNew[i].Pickup;
            if (listed != null && ReferenceEquals(listed.Rigidbody, body))
            {
                return true;
            }
        }

        return false;
    }

    private void CalculateNearest()
    {
        var reference = DetectorCentre();
        Socketable? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < _hoveringsNew.Count; i++)
        {
            var item = _hoveringsNew[i];
            item.DistanceSqr = Vector3.DistanceSquared(item.Transform.Position, reference);
            if (item.DistanceSqr < best)
            {
                best = item.DistanceSqr;
                nearest = item;
            }
        }

        if (ReferenceEquals(nearest, _hovering))
        {
            return;
        }

        _hovering = nearest;
        if (nearest != null && nearest.IsActiveAndEnabled && !_hoverings.Contains(nearest) && !(nearest.AttachOnlyFromGrab && !IsHeld(nearest)))
        {
            _hoverings.Add(nearest);
            Hover(nearest);
        }
    }

    private void CheckUnhover()
    {
        var recentlyDropped = _handsGrabber?.RecentlyDropped;
        for (var i = _hoverings.Count - 1; i >= 0; i--)
        {
            if (i >= _hoverings.Count)
            {
                continue;
            }

            var item = _hoverings[i];
            if (_socketables.Contains(item) || _hoveringsNew.Contains(item) || ReferenceEquals(item, recentlyDropped))
            {
                continue;
            }

            _hoverings.RemoveAt(i);
            Unhover(item);
        }
    }

    // Margin of the reach test below: how far the hand may move between the test and the query it stands for.
    private const float ReachMargin = 0.5f;

    /// <summary>
    /// Whether a query of the detector could find a candidate. Only one hit ever counts, the grabber's
    /// socket-attractor collider, and only while the right hand holds an item: with no attractor, nothing held, or
    /// the attractor farther from the detector than both their sizes and a margin, the query would find nothing.
    /// </summary>
    private bool MayFindSomething()
    {
        if (_handsGrabber?.SocketAttractor is not { } attractor || attractor.IsDestroyed || !attractor.IsActiveAndEnabled)
        {
            return false;
        }

        if (_handsGrabber.GrabbedGripRight?.Pickup is not { } held || held.IsDestroyed)
        {
            return false;
        }

        float reach;
        if (_isSphereCollider && _sphereCollider != null && !_sphereCollider.IsDestroyed)
        {
            reach = _sphereCollider.Radius;
        }
        else if (_isCapsuleCollider && _capsuleCollider != null && !_capsuleCollider.IsDestroyed)
        {
            GetCapsuleWorldPoints(_capsuleCollider, out var p0, out var p1, out var radius);
            reach = radius + (Vector3.Distance(p0, p1) * 0.5f);
        }
        else
        {
            return false;
        }

        var bounds = attractor.Bounds;
        reach += bounds.Extents.Length() + ReachMargin;
        return Vector3.DistanceSquared(bounds.Center, DetectorCentre()) <= reach * reach;
    }

    private Vector3 DetectorCentre()
    {
        if (_isSphereCollider && _sphereCollider != null)
        {
            return _sphereCollider.Transform.TransformPoint(_sphereCollider.Center);
        }

        if (_isCapsuleCollider && _capsuleCollider != null)
        {
            return _capsuleCollider.Transform.TransformPoint(_capsuleCollider.Center);
        }

        return Vector3.Zero;
    }

    private static float GetAxisScale(Vector3 scale, CapsuleDirection direction) => direction switch
    {
        CapsuleDirection.X => scale.X,
        CapsuleDirection.Y => scale.Y,
        _ => scale.Z,
    };

    private bool CheckForcedItem(Socketable? socketable, string operation)
    {
        if (socketable == null || socketable.IsDestroyed)
        {
            Log.Warning($"[Socket] {Name}: {operation} called without an item; ignored.");
            return false;
        }

        if (!_created)
        {
            // Forced attaches may come before the socket's own creation step (another object's start, a pool).
            _transform = base.Transform;
            EnsureAttachPoint();
            EnsureAttachPointReal();
        }

        return true;
    }

    /// <summary>An item sits in at most one socket: one attached elsewhere is first let go there.</summary>
    private void ReleaseFromOtherSocket(Socketable socketable)
    {
        if (socketable.IsAttached && socketable.LastSocket is SocketBase other && !ReferenceEquals(other, this) && other._socketables.Contains(socketable))
        {
            other.ForceUnattach(socketable, false);
        }
    }

    private void EnsureAttachPoint()
    {
        if (_attachPoint != null && !_attachPoint.SceneObject.IsDestroyed)
        {
            return;
        }

        var own = base.Transform;
        var existing = own.Find("AttachPoint");
        if (existing == null)
        {
            var child = SceneObject.Scene.CreateObject("AttachPoint", own);
            child.Transform.LocalPosition = Vector3.Zero;
            child.Transform.LocalRotation = Quaternion.Identity;
            existing = child.Transform;
        }

        _attachPoint = existing;
    }

    private void EnsureAttachPointReal()
    {
        if (_attachPointReal != null && !_attachPointReal.SceneObject.IsDestroyed)
        {
            return;
        }

        EnsureAttachPoint();
        var attachPoint = _attachPoint!;
        var parent = attachPoint.Parent;
        var existing = parent?.Find("AttachPointReal");
        var real = existing ?? SceneObject.Scene.CreateObject("AttachPointReal", parent).Transform;
        real.Position = attachPoint.Position;
        real.Rotation = attachPoint.Rotation;
        real.LocalScale = attachPoint.LocalScale;
        _attachPointReal = real;
    }
}
