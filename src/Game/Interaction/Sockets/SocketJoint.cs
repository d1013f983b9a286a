using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// A socket that holds its item physically: once the item has flown into place a fixed or configurable joint ties it
/// to the socket's body, so it swings, follows a moving body and can be knocked off. Pulling the item harder than its
/// break force within the <see cref="_breakDot"/> cone around <see cref="_breakForward"/> releases it.
/// </summary>
public class SocketJoint : SocketBase
{
    public Rigidbody? _rigidbody;
    public bool _isFixedJoint;
    public ConfigurableJointMotion _xMotion;
    public ConfigurableJointMotion _yMotion;
    public ConfigurableJointMotion _zMotion;
    public float _linearLimit;
    public ConfigurableJointMotion _angularXMotion;
    public ConfigurableJointMotion _angularYMotion;
    public ConfigurableJointMotion _angularZMotion;
    public float _slerpDamper;
    public Transform? _breakForward;
    public float _breakDot;

    private readonly Dictionary<Socketable, Joint> _joints = new();
    private bool _warnedNoBody;

    /// <summary>Raised when an item's joint has been made.</summary>
    public event Action<Joint>? JointAdded;

    /// <summary>The joint of each attached item that has one.</summary>
    public IReadOnlyDictionary<Socketable, Joint> Joints => _joints;

    /// <summary>Authoring check: also fills the body from the same object and creates the "BreakForward" child.</summary>
    public override void OnValidate()
    {
        base.OnValidate();
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_breakForward == null)
        {
            var child = SceneObject.Scene.CreateObject("BreakForward", base.Transform);
            _breakForward = child.Transform;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _rigidbody ??= GetComponent<Rigidbody>();
    }

    protected override void Tick(float delta)
    {
        base.Tick(delta);
        if (!_canUnattach)
        {
            return;
        }

        var forward = (_breakForward ?? base.Transform).Forward;
        for (var i = 0; i < _socketables.Count; i++)
        {
            var item = _socketables[i];
            if (item.BreakForce <= 0f || !_joints.TryGetValue(item, out var joint) || joint == null || joint.IsDestroyed)
            {
                continue;
            }

            var force = joint.CurrentForce;
            var length = force.Length();
            if (length > item.BreakForce && Vector3.Dot(force / length, forward) > _breakDot)
            {
                ForceUnattach(false);
                return;
            }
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
        socketable.TryBufferSpawnPoint();
        socketable.LastSocket = this;
        var pickup = socketable.Pickup;
        if (pickup != null)
        {
            pickup.SpawnPoint = _attachPointReal;
            pickup.IsFreezeOnSpawn = false;
            pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
            pickup.RespawnAnimationEnd += OnRespawnAnimationEnd;
        }

        // Forced, the placement is instant and its end makes the joint at once.
        pickup?.RespawnAnimate(true, force);
        socketable.Attach(_changeScaleTo > 0f ? _changeScaleTo : socketable.UnattachedScale, _canUnattach);
        RaiseAttached(socketable, force);
    }

    protected override void Unattach(Socketable socketable, bool force)
    {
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
            pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
            pickup.IsInAnimation = false;
            pickup.IsFreezeOnSpawn = false;
            pickup.SpawnPoint = socketable.SpawnPoint;
        }

        socketable.Unattach();
        RaiseUnattached(socketable);
    }

    private void OnRespawnAnimationEnd(Pickup pickup)
    {
        pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
        var socketable = pickup.GetComponent<Socketable>();
        if (socketable == null || !_socketables.Contains(socketable))
        {
            return;
        }

        // Colliders first: making them solid again switches the automatic centre of mass back on, which must not
        // undo the centre of mass that a configurable joint puts at the attach point.
        ApplyColliderRule(socketable);

        var joint = AddJoint(socketable);
        if (joint != null)
        {
            socketable.RaiseJointAdded(joint);
            JointAdded?.Invoke(joint);
        }
    }

    private Joint? AddJoint(Socketable socketable)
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

            return null;
        }

        pickup.UpdateRespawnTransform();
        var attachWorld = AttachPoint.Position;
        Joint joint;
        if (_isFixedJoint)
        {
            var fixedJoint = _rigidbody.SceneObject.AddComponent<FixedJoint>();
            fixedJoint.ConnectedBody = body;
            joint = fixedJoint;
        }
        else
        {
            var anchorOnItem = body.Transform.InverseTransformPoint(attachWorld);
            body.AutomaticCenterOfMass = false;
            body.CenterOfMass = anchorOnItem;
            var configurable = _rigidbody.SceneObject.AddComponent<ConfigurableJoint>();
            configurable.ConnectedBody = body;
            configurable.AutoConfigureConnectedAnchor = false;
            configurable.Anchor = _rigidbody.Transform.InverseTransformPoint(attachWorld);
            configurable.ConnectedAnchor = anchorOnItem;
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
            joint = configurable;
        }

        // A finite (if never reached) break force makes the physics engine add up the joint's impulses over every
        // substep, so a sudden pull shows in the force that the break rule reads.
        joint.BreakForce = float.MaxValue;
        _joints[socketable] = joint;
        return joint;
    }

    private void RemoveJoint(Socketable socketable, Pickup? pickup)
    {
        if (pickup?.Rigidbody is { } body && !body.IsDestroyed)
        {
            body.AutomaticCenterOfMass = true;
        }

        if (_joints.Remove(socketable, out var joint) && joint != null && !joint.IsDestroyed)
        {
            joint.Enabled = false;
            joint.Destroy();
        }
    }
}
