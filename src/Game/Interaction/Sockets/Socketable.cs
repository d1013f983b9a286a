using System.Numerics;
using Interaction;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.VR;

/// <summary>
/// The item side of a socket: names the item's category and the values sockets place it by, and carries out on the
/// item what attaching and detaching mean (colliders to triggers and back without disturbing the mass properties,
/// layer changes, smooth scaling, re-parenting, grab and respawn flags). Sockets keep their per-item state here.
/// </summary>
public class Socketable : Component, IQuestSocketable
{
    public SocketCategory _category = SocketCategory.Default;
    public float _autoAttachDistance;
    public bool _needForceToUnattach;
    public float _breakForce = float.PositiveInfinity;
    public bool _attachOnlyFromGrab;
    public bool _changeParentWhenAttach = true;
    public bool _resetPickupSpawnPointOnUnattach = true;
    public Transform? _socketAttachPoint;
    public bool _closestPointAsAttachPoint;
    public Vector3 _sideOffset;
    public Transform? _scalingRoot;
    public float _unattachedScale = 1f;
    public Pickup? _pickup;

    private bool[]? _wasTrigger;
    private bool _isTrigger;
    private int[]? _defaultLayer;
    private bool _isLayerChanged;
    private float _defaultScale = 1f;
    private Transform? _transform;
    private readonly Dictionary<Rigidbody, RigidbodyParams> _rigidbodyParams = new();
    private Transform? _spawnPoint;
    private bool _scalingRegrab = true;
    private Transform? _attachPointNearest;
    private bool _isAttractableDefault;
    private bool _isGrabbableDefault = true;
    private bool _isAutoRespawnableDefault;
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private Collider[] _ownColliders = Array.Empty<Collider>();
    private bool _initialized;
    private bool _defaultScaleTaken;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    /// <summary>Raised when the item is attached to a socket.</summary>
    public event Action? OnAttach;

    /// <summary>Raised when the item is detached from a socket.</summary>
    public event Action? OnUnattach;

    /// <summary>Raised by joint sockets when the item's joint has been made.</summary>
    public event Action<Joint>? OnJointAdded;

    public SocketCategory Category => _category;

    public Transform SocketAttachPoint
    {
        get
        {
            EnsureInitialized();
            return _socketAttachPoint!;
        }
    }

    public float BreakForce => _breakForce;

    public bool NeedForceToUnattach => _needForceToUnattach;

    public bool AttachOnlyFromGrab => _attachOnlyFromGrab;

    /// <summary>The pickup's spawn point remembered at attach (none when the item resets it on detach).</summary>
    public Transform? SpawnPoint => _spawnPoint;

    /// <summary>The pickup's colliders.</summary>
    public Collider[] Colliders
    {
        get
        {
            EnsureInitialized();
            return _pickup != null && _pickup.Colliders.Length > 0 ? _pickup.Colliders : _ownColliders;
        }
    }

    public Pickup? Pickup
    {
        get
        {
            EnsureInitialized();
            return _pickup;
        }
    }

    public float UnattachedScale => _unattachedScale;

    /// <summary>The item's surface point nearest to the last point given to <see cref="CalculateNearestPoint"/>.</summary>
    public Transform AttachPointNearest => _attachPointNearest ??= CreateChild("AttachPointNearest");

    public bool ClosestPointAsAttachPoint => _closestPointAsAttachPoint;

    /// <summary>Whether the colliders are forced to triggers now.</summary>
    public bool IsTrigger => _isTrigger;

    public bool IsLayerChanged => _isLayerChanged;

    public new Transform Transform => _transform ??= base.Transform;

    public bool IsHovered { get; set; }

    public bool IsAttached { get; set; }

    /// <summary>The socket that attached the item last; kept after the item is detached.</summary>
    public ISocket? LastSocket { get; set; }

    /// <summary>The item's last release was forced by code or was a throw; sockets skip it until it has been held again.</summary>
    public bool IsForceUnattached { get; set; }

    /// <summary>
    /// The hand's reach is pulling the item out of its socket right now: the socket lets it go as a forced release
    /// (its rules for re-attaching stay the same), while those who watch a character's items hear the player's own pull.
    /// </summary>
    public bool IsPulledByHand { get; set; }

    public float AutoAttachDistanceSqr { get; set; }

    public bool IsAutoAttached { get; set; }

    /// <summary>Squared distance to the centre of the last socket detector that saw the item.</summary>
    public float DistanceSqr { get; set; }

    public Vector3 SideOffset
    {
        get => _sideOffset;
        set => _sideOffset = value;
    }

    /// <summary>Re-grab the item after each scale step while a hand holds it.</summary>
    public bool ScalingRegrab
    {
        get => _scalingRegrab;
        set => _scalingRegrab = value;
    }

    /// <summary>Authoring check: fills the pickup from the same object and creates the "AttachPoint" child when missing.</summary>
    public void OnValidate()
    {
        _pickup ??= GetComponent<Pickup>();
        _socketAttachPoint ??= CreateChild("AttachPoint");
    }

    /// <summary>Marks the item attached and applies it to the pickup: outline off, grab flags, no auto-respawn, scale, parent.</summary>
    public void Attach(float scale, bool canBeGrabbed)
    {
        EnsureInitialized();
        IsAttached = true;
        OnAttach?.Invoke();
        if (_pickup != null)
        {
            _pickup.OutlineHide();
            _pickup.IsAttractable = canBeGrabbed;
            _pickup.IsGrabbable = canBeGrabbed;
            _pickup.IsAutoRespawnable = false;
        }

        if (scale < 0f || float.IsNaN(scale))
        {
            scale = _defaultScale;
        }

        SmoothScale(scale);
        if (_changeParentWhenAttach && LastSocket?.Transform is { } socketTransform && !socketTransform.SceneObject.IsDestroyed)
        {
            var parent = socketTransform.SceneObject.GetComponentInParent<SocketableParent>(includeInactive: true);
            if (parent != null)
            {
                Transform.SetParent(parent.Transform, worldPositionStays: true);
            }
        }
    }

    /// <summary>Marks the item detached and gives the pickup back its own flags, scale and place in the scene.</summary>
    public void Unattach()
    {
        EnsureInitialized();
        IsAttached = false;
        OnUnattach?.Invoke();
        if (_pickup != null)
        {
            _pickup.IsAttractable = _isAttractableDefault;
            _pickup.IsGrabbable = _isGrabbableDefault;
            _pickup.IsAutoRespawnable = _isAutoRespawnableDefault;
        }

        SmoothScale(_unattachedScale);
        var parent = Transform.Parent;
        if (_changeParentWhenAttach && SceneObject.ActiveInHierarchy && parent != null && parent.SceneObject.ActiveInHierarchy)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }

        SetActivity(true);
    }

    /// <summary>Remembers the pickup's spawn point, unless the item clears it on detach.</summary>
    public void TryBufferSpawnPoint()
    {
        EnsureInitialized();
        if (!_resetPickupSpawnPointOnUnattach)
        {
            _spawnPoint = _pickup?.SpawnPoint;
        }
    }

    /// <summary>Places <see cref="AttachPointNearest"/> at the item's solid surface point nearest to <paramref name="attachPoint"/>.</summary>
    public void CalculateNearestPoint(Transform attachPoint)
    {
        ArgumentNullException.ThrowIfNull(attachPoint);
        var target = attachPoint.Position;
        var best = target;
        var bestSqr = float.MaxValue;
        foreach (var collider in Colliders)
        {
            if (collider == null || collider.IsDestroyed || !collider.SceneObject.ActiveInHierarchy || collider.IsTrigger)
            {
                continue;
            }

            var point = collider.ClosestPoint(target);
            var sqr = Vector3.DistanceSquared(point, target);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = point;
            }
        }

        AttachPointNearest.Position = best;
        AttachPointNearest.Rotation = attachPoint.Rotation;
    }

    /// <summary>Turns every pickup collider into a trigger, keeping each body's centre of mass and inertia.</summary>
    public void MakeCollidersTrigger()
    {
        EnsureInitialized();
        var colliders = Colliders;
        if (_isTrigger || _wasTrigger == null || _wasTrigger.Length != colliders.Length)
        {
            return;
        }

        foreach (var (body, record) in _rigidbodyParams)
        {
            if (body.IsDestroyed)
            {
                continue;
            }

            record.COM = body.CenterOfMass;
            record.Tensor = body.InertiaTensor;
            body.AutomaticCenterOfMass = false;
            body.AutomaticInertiaTensor = false;
        }

        foreach (var collider in colliders)
        {
            if (collider != null && !collider.IsDestroyed)
            {
                collider.IsTrigger = true;
            }
        }

        _isTrigger = true;
        foreach (var (body, record) in _rigidbodyParams)
        {
            if (!body.IsDestroyed)
            {
                body.CenterOfMass = record.COM;
                body.InertiaTensor = record.Tensor;
            }
        }
    }

    /// <summary>Gives every collider back its own trigger flag and the bodies their automatic mass properties.</summary>
    public void UnmakeCollidersTrigger()
    {
        EnsureInitialized();
        var colliders = Colliders;
        if (!_isTrigger || _wasTrigger == null || _wasTrigger.Length != colliders.Length)
        {
            return;
        }

        for (var i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] != null && !colliders[i].IsDestroyed)
            {
                colliders[i].IsTrigger = _wasTrigger[i];
            }
        }

        _isTrigger = false;
        foreach (var body in _rigidbodyParams.Keys)
        {
            if (!body.IsDestroyed)
            {
                body.AutomaticCenterOfMass = true;
                body.AutomaticInertiaTensor = true;
            }
        }
    }

    /// <summary>Moves every pickup collider's object to <paramref name="layer"/>.</summary>
    public void ChangeLayerTo(int layer)
    {
        EnsureInitialized();
        var colliders = Colliders;
        if (_defaultLayer == null || _defaultLayer.Length != colliders.Length)
        {
            return;
        }

        foreach (var collider in colliders)
        {
            if (collider != null && !collider.IsDestroyed)
            {
                collider.SceneObject.Layer = layer;
            }
        }

        _isLayerChanged = true;
    }

    /// <summary>Moves every pickup collider's object back to its own layer.</summary>
    public void ChangeLayerToDefault()
    {
        EnsureInitialized();
        var colliders = Colliders;
        if (_defaultLayer == null || _defaultLayer.Length != colliders.Length)
        {
            return;
        }

        for (var i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] != null && !colliders[i].IsDestroyed)
            {
                colliders[i].SceneObject.Layer = _defaultLayer[i];
            }
        }

        _isLayerChanged = false;
    }

    /// <summary>Switches the collision detection of every body and every renderer of the item on or off.</summary>
    public void SetActivity(bool isActive)
    {
        EnsureInitialized();
        foreach (var body in _rigidbodies)
        {
            if (body != null && !body.IsDestroyed)
            {
                body.DetectCollisions = isActive;
            }
        }

        foreach (var renderer in _renderers)
        {
            if (renderer != null && !renderer.IsDestroyed)
            {
                renderer.Enabled = isActive;
            }
        }
    }

    /// <summary>Stops every non-kinematic body of the item.</summary>
    public void ResetVelocities()
    {
        EnsureInitialized();
        foreach (var body in _rigidbodies)
        {
            if (body != null && !body.IsDestroyed && !body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Raises <see cref="OnJointAdded"/> (joint sockets call it once the item's joint exists).</summary>
    public void RaiseJointAdded(Joint joint) => OnJointAdded?.Invoke(joint);

    protected override void OnCreate() => EnsureInitialized();

    protected override void OnEnable()
    {
        // A shelf slot that switched this item off must hear at once when someone else switches it on again.
        if (IsAttached && LastSocket is ItemSocket slot)
        {
            slot.OnItemEnabled(this);
        }
    }

    protected override void OnStart()
    {
        if (_scalingRoot != null && !IsAttached)
        {
            _defaultScale = _scalingRoot.LocalScale.X;
            _defaultScaleTaken = true;
            _scalingRoot.LocalScale = new Vector3(_unattachedScale);
        }
    }

    /// <summary>
    /// The creation step. A pooled item can be attached while its object has never been active (so before its own
    /// creation step ran): every operation therefore makes sure it has run first.
    /// </summary>
    private void EnsureInitialized()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _pickup ??= GetComponent<Pickup>();
        _socketAttachPoint ??= CreateChild("AttachPoint");
        _ownColliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        AutoAttachDistanceSqr = _autoAttachDistance * _autoAttachDistance;

        var colliders = _pickup != null && _pickup.Colliders.Length > 0 ? _pickup.Colliders : _ownColliders;
        _wasTrigger = new bool[colliders.Length];
        _defaultLayer = new int[colliders.Length];
        for (var i = 0; i < colliders.Length; i++)
        {
            _wasTrigger[i] = colliders[i] != null && colliders[i].IsTrigger;
            _defaultLayer[i] = colliders[i] != null ? colliders[i].SceneObject.Layer : SceneObject.Layer;
        }

        if (_pickup != null)
        {
            _isAttractableDefault = _pickup.IsAttractable;
            _isGrabbableDefault = _pickup.IsGrabbable;
            _isAutoRespawnableDefault = _pickup.IsAutoRespawnable;
        }

        _rigidbodies = SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        foreach (var body in _rigidbodies)
        {
            _rigidbodyParams[body] = new RigidbodyParams(body.CenterOfMass, body.InertiaTensor);
        }

        _renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();
        if (_scalingRoot != null && !_defaultScaleTaken)
        {
            _defaultScale = _scalingRoot.LocalScale.X;
        }
    }

    private void SmoothScale(float scale)
    {
        var root = _scalingRoot;
        if (root == null || root.SceneObject.IsDestroyed)
        {
            return;
        }

        var duration = _pickup?.AttachTime ?? 0.2f;
        if (duration <= 0f)
        {
            ApplyScale(root, scale);
            return;
        }

        Tweens.To(Host, () => root.LocalScale.X, value => ApplyScale(root, value), scale, duration).SetLink(root.SceneObject);
    }

    private void ApplyScale(Transform root, float value)
    {
        if (root.SceneObject.IsDestroyed)
        {
            return;
        }

        root.LocalScale = new Vector3(value);
        if (!_scalingRegrab || _handsGrabber == null || _pickup == null)
        {
            return;
        }

        if (_handsGrabber.GrabbedGripLeft?.Pickup == _pickup)
        {
            _handsGrabber.RegrabLeft();
        }
        else if (_handsGrabber.GrabbedGripRight?.Pickup == _pickup)
        {
            _handsGrabber.RegrabRight();
        }
    }

    private Transform CreateChild(string name)
    {
        var existing = base.Transform.Find(name);
        if (existing != null)
        {
            return existing;
        }

        var child = SceneObject.Scene.CreateObject(name, base.Transform);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        return child.Transform;
    }
}
