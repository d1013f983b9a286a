/*
 * Holds items on the socket's body with physics joints. Attach lists the item, computes its pose
 * and starts the pickup's respawn animation; when that ends, the base class's
 * OnRespawnAnimationEnd calls AddJoint, so an item can be attached for a while without a joint.
 * From then on the base Tick passes the joint's current force to PullBreaks and releases on a true
 * result. Unattach undoes the attachment, whether or not the joint was made yet.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// A socket that holds its item physically: once the item has flown into place a fixed or configurable joint ties it
/// to the socket's body, so it swings, follows a moving body and can be knocked off. Pulling the item harder than its
/// break force within the <see cref="_breakDot"/> cone around <see cref="_breakForward"/> releases it.
/// </summary>
public class SocketJoint : SocketJointBase
{
    /// <summary>
    /// The motions, limit and damper below reach only a configurable joint; with _isFixedJoint set,
    /// MakeJoint doesn't run the delegate that applies them.
    /// </summary>
    public ConfigurableJointMotion _xMotion;
    public ConfigurableJointMotion _yMotion;
    public ConfigurableJointMotion _zMotion;
    public float _linearLimit;
    public ConfigurableJointMotion _angularXMotion;
    public ConfigurableJointMotion _angularYMotion;
    public ConfigurableJointMotion _angularZMotion;
    public float _slerpDamper;
    /// <summary>
    /// Cosine of the cone's half angle: 0.5 accepts pulls less than 60 degrees off the break
    /// direction.
    /// </summary>
    public float _breakDot;

    /// <summary>
    /// Limits the missing-body warning to one per socket, however many items arrive.
    /// </summary>
    private bool _warnedNoBody;

    /// <summary>Authoring check: also fills the body from the same object and creates the "BreakForward" child.</summary>
    public override void OnValidate()
    {
        base.OnValidate();
        _rigidbody ??= GetComponent<Rigidbody>();
        // Repeated validation adds no second child, since the first one fills the field.
        if (_breakForward == null)
        {
            var child = SceneObject.Scene.CreateObject("BreakForward", base.Transform);
            _breakForward = child.Transform;
        }
    }

    protected override void Hover(Socketable socketable)
    {
        socketable.IsHovered = true;
        RaiseHovered(socketable);
        if (IsHeld(socketable) && CanAttach)
        {
            _infoButtonService?.Show(Interface.ActionType.Place, base.Transform);
        }
    }

    protected override void Unhover(Socketable socketable)
    {
        socketable.IsHovered = false;
        RaiseUnhovered(socketable);
        if (socketable.Pickup is { WasGrabbed: true } && CanAttach)
        {
            _infoButtonService?.Hide();
        }

        // An item that another socket has since taken keeps its colliders as they are.
        if (ReferenceEquals(socketable.LastSocket, this))
        {
            socketable.UnmakeCollidersTrigger();
        }
    }

    protected override void Attach(Socketable socketable, bool force, Transform? customSocketableAttachPoint)
    {
        if (_socketables.Contains(socketable))
        {
            return;
        }

        _socketables.Add(socketable);
        // Must precede MakeCollidersTrigger below: for an item last held here, Unhover undoes the
        // trigger state.
        Unhover(socketable);
        if (_changeLayer)
        {
            socketable.ChangeLayerTo(_changeLayerTo);
        }

        if (UsesNearestPoint(socketable))
        {
            socketable.CalculateNearestPoint(AttachPoint);
        }

        CalculateAttachPoint(socketable, AttachPoint, customSocketableAttachPoint);
        socketable.MakeCollidersTrigger();
        // Runs before pickup.SpawnPoint is overwritten; Unattach later hands socketable.SpawnPoint
        // back to the pickup.
        socketable.TryBufferSpawnPoint();
        socketable.LastSocket = this;
        var pickup = socketable.Pickup;
        if (pickup != null)
        {
            pickup.SpawnPoint = _attachPointReal;
            pickup.IsFreezeOnSpawn = false;
            // Removing before adding leaves a single subscription, so one landing can't make two
            // joints.
            pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
            pickup.RespawnAnimationEnd += OnRespawnAnimationEnd;
        }

        // Forced, the placement is instant and its end makes the joint at once.
        pickup?.RespawnAnimate(true, force);
        // Zero or a negative _changeScaleTo keeps the item's own unattached scale.
        socketable.Attach(_changeScaleTo > 0f ? _changeScaleTo : socketable.UnattachedScale, _canUnattach);
        RaiseAttached(socketable, force);
    }

    protected override void Unattach(Socketable socketable, bool force)
    {
        // The force test comes first, so a refused item stays listed; an item not held here raises
        // no event.
        if ((socketable.NeedForceToUnattach && !force) || !_socketables.Remove(socketable))
        {
            return;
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
        RemoveJoint(socketable, pickup);
        if (pickup != null)
        {
            // An item released in mid-flight must not report a landing here.
            pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
            pickup.IsInAnimation = false;
            pickup.IsFreezeOnSpawn = false;
            pickup.SpawnPoint = socketable.SpawnPoint;
        }

        socketable.Unattach();
        RaiseUnattached(socketable);
    }

    protected override Joint? AddJoint(Socketable socketable)
    {
        var pickup = socketable.Pickup;
        var body = pickup?.Rigidbody;
        if (pickup == null || body == null || body.IsDestroyed)
        {
            return null;
        }

        if (_rigidbody == null || _rigidbody.IsDestroyed)
        {
            if (!_warnedNoBody)
            {
                _warnedNoBody = true;
                Log.Warning($"[SocketJoint] {Name}: no rigid body to hold items with; items stay where they flew.");
            }

            // The item stays attached, but with no joint the base Tick skips it.
            return null;
        }

        pickup.UpdateRespawnTransform();
        return MakeJoint(socketable, _rigidbody, body, AttachPoint.Position, configurable =>
        {
            configurable.XMotion = _xMotion;
            configurable.YMotion = _yMotion;
            configurable.ZMotion = _zMotion;
            configurable.AngularXMotion = _angularXMotion;
            configurable.AngularYMotion = _angularYMotion;
            configurable.AngularZMotion = _angularZMotion;
            var limit = configurable.LinearLimit;
            limit.Limit = _linearLimit;
            configurable.LinearLimit = limit;
            var drive = configurable.SlerpDrive;
            drive.PositionDamper = _slerpDamper;
            configurable.SlerpDrive = drive;
        });
    }

    protected override bool PullBreaks(Vector3 force, float breakForce, Vector3 forward)
    {
        var length = force.Length();
        // With a break force of 50, a pull of 100 that has 60 along forward gives 0.6: it breaks
        // at a _breakDot of 0.5 but not at 0.7. Tick passes only positive break forces, so the
        // length test also rules out dividing by zero.
        return length > breakForce && Vector3.Dot(force / length, forward) > _breakDot;
    }
}
