/*
 * Links two cuffs through events and keeps their chain and pose up to date. OnEnable subscribes to
 * both cuffs' sockets and grips, and small per-cuff handlers pass the right fields to shared
 * methods. An attach either records the socket as the cuff's target and registers the pair with
 * the character's module, or drags the other cuff along; an unattach undoes the registration
 * through that recorded target. Grab changes start a routine that switches snapping and moves the
 * lock. Separately, OnFixedUpdate maintains the spring's anchors and OnLateUpdate turns snapped
 * cuffs.
 */
using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// A pair of cuffs on a chain. Each cuff is a pickup that snaps into sockets; snapped onto a character's wrist it
/// tells the character's <see cref="HandcuffsModule"/>, which restrains it. The pair keeps the chain spring on its
/// end points, animates each cuff's lock as it is taken or let go, and turns snapped cuffs toward each other.
/// </summary>
public sealed class Handcuffs : Component
{
    private const float Epsilon = 0.00001f;
    /// <summary>
    /// Compared with a squared distance, so it stands for a shift of 0.0001 units.
    /// </summary>
    private const float AnchorTolerance = 1e-8f;

    public Socketable? _socketableMain;
    public Transform? _rotationRootMain;
    public Transform? _connectionMain;
    public LerpableTransform _lockMain = new();
    public Transform? _rigidbodyTransformMain;
    public Socketable? _socketableSecondary;
    public Transform? _rotationRootSecondary;
    public Transform? _connectionSecondary;
    public LerpableTransform _lockSecondary = new();
    public Transform? _rigidbodyTransformSecondary;
    public float _angleLimit = 10f;
    public float _lockDuration = 0.2f;
    public SpringJoint? _springJoint;
    /// <summary>
    /// Set by a matching attach and cleared by the unattach, which still needs it to find the
    /// module the cuff was registered with.
    /// </summary>
    public ISocket? _targetMain;
    public ISocket? _targetSecondary;

    private GripBase? _gripMain;
    private GripBase? _gripSecondary;
    /// <summary>
    /// True only after OnEnable found both cuffs, which is what lets OnDisable use them without
    /// null checks.
    /// </summary>
    private bool _subscribed;

    public Socketable? Main => _socketableMain;

    public Socketable? Secondary => _socketableSecondary;

    /// <summary>The character's cuffs module for a socket on it (the socket's object or its nearest parent carries the character).</summary>
    public static bool TryGetHandcuffsModule(ISocket? socketBase, out HandcuffsModule? handcuffsModule)
    {
        handcuffsModule = null;
        // A socket may outlive its object, so a destroyed one is turned away before the character
        // lookup.
        if (socketBase?.Transform is not { } transform || transform.SceneObject.IsDestroyed)
        {
            return false;
        }

        var actor = ActorPart.ActorOf(transform.SceneObject);
        handcuffsModule = actor?.ActorInstaller?.GetModule<HandcuffsModule>();
        return handcuffsModule != null;
    }

    /// <summary>
    /// Compares by reference; a cuff that belongs to another pair gives null.
    /// </summary>
    public Socketable? GetOtherSocketable(Socketable? target) =>
        ReferenceEquals(target, _socketableMain) ? _socketableSecondary : ReferenceEquals(target, _socketableSecondary) ? _socketableMain : null;

    public bool CheckIsGrabbed() => (_socketableMain?.Pickup?.CheckIsGrabbed() ?? false) || (_socketableSecondary?.Pickup?.CheckIsGrabbed() ?? false);

    public void ChangeIsAttractable()
    {
        if (_socketableMain?.Pickup is { } pickup)
        {
            // One snapped cuff is enough to turn attraction off, and both must be free to turn it
            // on again. Only the main cuff's pickup carries the flag.
            pickup.IsAttractable = !(IsSnapped(_socketableMain) || IsSnapped(_socketableSecondary));
        }
    }

    /// <summary>Whether the cuff sits in a socket.</summary>
    public static bool IsSnapped(Socketable? cuff) => cuff != null && cuff.IsAttached;

    /// <summary>The socket the cuff restrains through (a handcuffs socket), or null.</summary>
    public ISocket? TargetOf(Socketable? cuff) => ReferenceEquals(cuff, _socketableMain) ? _targetMain : ReferenceEquals(cuff, _socketableSecondary) ? _targetSecondary : null;

    protected override void OnCreate()
    {
        if (_socketableMain == null || _socketableSecondary == null)
        {
            Log.Warning($"[Handcuffs] '{Name}' lacks one of its cuffs: they restrain nobody.");
        }
    }

    protected override void OnEnable()
    {
        if (_socketableMain == null || _socketableSecondary == null)
        {
            return;
        }

        _socketableMain.OnAttach += OnMainAttached;
        _socketableMain.OnUnattach += OnMainUnattached;
        _socketableSecondary.OnAttach += OnSecondaryAttached;
        _socketableSecondary.OnUnattach += OnSecondaryUnattached;
        // The grips are kept in fields so that OnDisable removes the handlers from the same
        // objects, even if a pickup's main grip has changed by then.
        _gripMain = _socketableMain.Pickup?.MainGrip;
        _gripSecondary = _socketableSecondary.Pickup?.MainGrip;
        if (_gripMain != null)
        {
            _gripMain.OnGrab += OnGrabChangedMain;
            // Grab and ungrab share one handler, because the routine it starts reads the grip's
            // state itself.
            _gripMain.OnUngrab += OnGrabChangedMain;
        }

        if (_gripSecondary != null)
        {
            _gripSecondary.OnGrab += OnGrabChangedSecondary;
            _gripSecondary.OnUngrab += OnGrabChangedSecondary;
        }

        // A cuff lying loose does not snap into sockets until it is taken.
        _socketableMain.Enabled = IsSnapped(_socketableMain);
        // A cuff already in a socket stays enabled, so enabling the pair again does not switch it
        // off there.
        _socketableSecondary.Enabled = IsSnapped(_socketableSecondary);
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }

        _socketableMain!.OnAttach -= OnMainAttached;
        _socketableMain.OnUnattach -= OnMainUnattached;
        _socketableSecondary!.OnAttach -= OnSecondaryAttached;
        _socketableSecondary.OnUnattach -= OnSecondaryUnattached;
        if (_gripMain != null)
        {
            _gripMain.OnGrab -= OnGrabChangedMain;
            _gripMain.OnUngrab -= OnGrabChangedMain;
        }

        if (_gripSecondary != null)
        {
            _gripSecondary.OnGrab -= OnGrabChangedSecondary;
            _gripSecondary.OnUngrab -= OnGrabChangedSecondary;
        }

        _subscribed = false;
    }

    protected override void OnFixedUpdate()
    {
        if (_springJoint == null || _connectionMain == null || _connectionSecondary == null || _rigidbodyTransformMain == null || _rigidbodyTransformSecondary == null)
        {
            return;
        }

        // Set only when the end points moved on their bodies: a new anchor rebuilds the joint.
        var anchor = _rigidbodyTransformSecondary.InverseTransformPoint(_connectionSecondary.Position);
        // Each anchor is expressed in its own body's space: the joint's anchor in the secondary
        // body, the connected anchor in the main one.
        var connected = _rigidbodyTransformMain.InverseTransformPoint(_connectionMain.Position);
        if (Vector3.DistanceSquared(anchor, _springJoint.Anchor) > AnchorTolerance)
        {
            _springJoint.Anchor = anchor;
        }

        if (Vector3.DistanceSquared(connected, _springJoint.ConnectedAnchor) > AnchorTolerance)
        {
            _springJoint.ConnectedAnchor = connected;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_connectionSecondary != null)
        {
            // Each cuff aims at the other one's chain end, hence the crossed arguments.
            Rotate(_socketableMain, _rotationRootMain, _connectionSecondary);
        }

        if (_connectionMain != null)
        {
            Rotate(_socketableSecondary, _rotationRootSecondary, _connectionMain);
        }
    }

    /// <summary>
    /// The target field goes by reference, so the shared method writes the one that belongs to this
    /// cuff.
    /// </summary>
    public void OnMainAttached() => OnAttached(_socketableMain!, _socketableSecondary!, ref _targetMain);

    public void OnSecondaryAttached() => OnAttached(_socketableSecondary!, _socketableMain!, ref _targetSecondary);

    public void OnMainUnattached() => OnUnattached(_socketableMain!, ref _targetMain);

    public void OnSecondaryUnattached() => OnUnattached(_socketableSecondary!, ref _targetSecondary);

    private void OnAttached(Socketable cuff, Socketable other, ref ISocket? target)
    {
        var socket = cuff.LastSocket;
        if (socket == null)
        {
            return;
        }

        // The cuff's category is used as an index into the socket's category flags. A match means
        // a socket that restrains; any other socket leaves the target untouched.
        if (socket.Category.HasFlagByIndex((int)cuff.Category))
        {
            target = socket;
            ChangeIsAttractable();
            // An entry already held for this cuff is left as it is.
            if (TryGetHandcuffsModule(socket, out var module) && !module!.Handcuffs.ContainsKey(cuff))
            {
                module.Handcuffs[cuff] = this;
            }

            return;
        }

        // Forced into a socket of another kind (a belt): the other cuff comes along to the same point.
        if (IsSnapped(other))
        {
            // The other cuff must leave its own socket first, or it would still be attached there
            // while its body is moved below.
            other.LastSocket?.ForceUnattach(false);
        }

        if ((other.Pickup?.RigidbodyRoot ?? other.Pickup?.Rigidbody) is { } body)
        {
            body.Position = socket.AttachPoint.Position;
            // Both velocities are cleared so the moved cuff does not carry its old motion to the
            // new place.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void OnUnattached(Socketable cuff, ref ISocket? target)
    {
        ChangeIsAttractable();
        // Looks the module up through the recorded target and removes the entry only if it names
        // this pair, so another pair's registration survives. A null target, as after a belt
        // socket, finds no module.
        if (TryGetHandcuffsModule(target, out var module) && module!.Handcuffs.TryGetValue(cuff, out var pair) && ReferenceEquals(pair, this))
        {
            module.Handcuffs.Remove(cuff);
        }

        // Cleared last, since the lookup above depends on it.
        target = null;
    }

    private void OnGrabChangedMain() => OnGrabChanged(_socketableMain!, _socketableSecondary!, _lockMain);

    private void OnGrabChangedSecondary() => OnGrabChanged(_socketableSecondary!, _socketableMain!, _lockSecondary);

    private void OnGrabChanged(Socketable cuff, Socketable other, LerpableTransform locker)
    {
        // The routine is started only while the object is active in the scene.
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(GrabChangedRoutine(cuff, locker));
        // Taking or letting go of one cuff frees the other from a socket of a foreign kind, such
        // as a belt, so the pair comes off together. A cuff in a matching socket stays locked.
        if (IsSnapped(other) && other.LastSocket is { } socket && !socket.Category.HasFlagByIndex((int)other.Category))
        {
            socket.ForceUnattach(false);
        }
    }

    private IEnumerator GrabChangedRoutine(Socketable cuff, LerpableTransform locker)
    {
        // Waits a frame, then reads grip and socket, so the result follows the state they settle
        // in and not the event that started the routine.
        yield return null;
        var held = cuff.Pickup?.MainGrip?.IsGrabbed ?? false;
        cuff.Enabled = held || IsSnapped(cuff);
        var from = held ? 0f : 1f;
        var to = held ? 1f : 0f;
        // The lock jumps to its starting end first. A cuff let go halfway through closing starts
        // from 1, not from its current value.
        locker.UpdateLerp(from);
        Tweens.To(Host, () => locker.Value, locker.UpdateLerp, to, _lockDuration).SetLink(this);
    }

    /// <summary>Turns a snapped cuff toward the other cuff within its socket's plane, tilting by at most the angle limit.</summary>
    private void Rotate(Socketable? cuff, Transform? root, Transform other)
    {
        if (cuff == null || root == null || !IsSnapped(cuff) || cuff.LastSocket?.AttachPoint is not { } attach)
        {
            return;
        }

        var n = SafeNormalize(attach.Forward);
        var v = other.Position - root.Position;
        // Removes the part of v along the socket's normal, leaving the direction within its plane.
        // With n = (0, 0, 1), v = (3, 4, 5) becomes (3, 4, 0).
        var p = n == Vector3.Zero ? v : v - Vector3.Dot(v, n) * n;
        // A squared length below 0.0001 means under 0.01 units: too short to give a steady
        // direction, so the last rotation stays.
        if (p.LengthSquared() < 0.0001f)
        {
            return;
        }

        var q = Quat.LookRotation(p, n);
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        // In the frame of q, z runs along the plane and y along the normal, so this is the
        // elevation of the other cuff. Equal parts of 1 and 1 give 45 degrees, cut to 10 by the
        // default limit.
        var angle = Math.Clamp(MathF.Atan2(local.Y, local.Z) * 180f / MathF.PI, -_angleLimit, _angleLimit);
        var right = Vector3.Transform(Vector3.UnitX, q);
        // A positive turn about the right axis would tip forward away from the normal, hence the
        // minus sign. The tilt stands on the left because it is applied after q, about a world
        // axis.
        root.Rotation = Quaternion.CreateFromAxisAngle(right, -angle * MathF.PI / 180f) * q;
    }

    /// <summary>
    /// Gives zero for a vector too short to normalise, which Rotate takes as having no plane to
    /// project onto.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length < Epsilon ? Vector3.Zero : v / length;
    }
}
