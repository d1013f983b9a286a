using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// What the jointed sockets share: the socket's body that holds items, a joint per attached item made when the item
/// has flown into place (fixed, or configurable with the centre of mass at the attach point), the pull that breaks
/// an item free, and taking the joint away again.
/// </summary>
public abstract class SocketJointBase : SocketBase
{
    public Rigidbody? _rigidbody;
    public bool _isFixedJoint;
    public Transform? _breakForward;

    private readonly Dictionary<Socketable, Joint> _joints = new();

    /// <summary>Raised when an item's joint has been made.</summary>
    public event Action<Joint>? JointAdded;

    /// <summary>The joint of each attached item that has one.</summary>
    public IReadOnlyDictionary<Socketable, Joint> Joints => _joints;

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

            if (PullBreaks(joint.CurrentForce, item.BreakForce, forward))
            {
                ForceUnattach(false);
                return;
            }
        }
    }

    /// <summary>Whether a joint's current force, against the break direction's forward axis, breaks its item free.</summary>
    protected abstract bool PullBreaks(Vector3 force, float breakForce, Vector3 forward);

    /// <summary>Makes the joint of an item that has arrived (null when it cannot be held).</summary>
    protected abstract Joint? AddJoint(Socketable socketable);

    /// <summary>The end of an item's flight into place: its colliders follow the socket's rule, then its joint is made.</summary>
    protected void OnRespawnAnimationEnd(Pickup pickup)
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

    /// <summary>
    /// Ties <paramref name="body"/> to the socket's body at <paramref name="attachWorld"/>: a fixed joint, or a
    /// configurable one whose motions <paramref name="configure"/> sets.
    /// </summary>
    protected Joint MakeJoint(Socketable socketable, Rigidbody socketBody, Rigidbody body, Vector3 attachWorld, Action<ConfigurableJoint> configure)
    {
        Joint joint;
        if (_isFixedJoint)
        {
            var fixedJoint = socketBody.SceneObject.AddComponent<FixedJoint>();
            fixedJoint.ConnectedBody = body;
            joint = fixedJoint;
        }
        else
        {
            var anchorOnItem = body.Transform.InverseTransformPoint(attachWorld);
            body.AutomaticCenterOfMass = false;
            body.CenterOfMass = anchorOnItem;
            var configurable = socketBody.SceneObject.AddComponent<ConfigurableJoint>();
            configurable.ConnectedBody = body;
            configurable.AutoConfigureConnectedAnchor = false;
            configurable.Anchor = socketBody.Transform.InverseTransformPoint(attachWorld);
            configurable.ConnectedAnchor = anchorOnItem;
            configure(configurable);
            joint = configurable;
        }

        // A finite (if never reached) break force makes the physics engine add up the joint's impulses over every
        // substep, so a sudden pull shows in the force that the break rule reads.
        joint.BreakForce = float.MaxValue;
        _joints[socketable] = joint;
        return joint;
    }

    /// <summary>Takes an item's joint away and gives its body back its automatic centre of mass.</summary>
    protected void RemoveJoint(Socketable socketable, Pickup? pickup)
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
