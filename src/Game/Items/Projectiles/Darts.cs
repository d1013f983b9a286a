/*
 * Makes a thrown dart fly point first and stick where its tip lands. Contacts reach OnContact
 * through the pickup's CollisionEnter event; it filters them by state, target, speed and collider,
 * then Attach aligns the tip and adds a locked joint. _joint is the shared state: while it is set,
 * new contacts are ignored and OnFixedUpdate stops steering. DestroyJoint, called on grab,
 * respawn, socketing or disabling, and OnJointBreak clear it again.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A dart: the hit button throws it as any thrown item; in flight it points along its velocity, and a contact of its
/// tip at the right speed (only with a dart target when so set) sticks it with a locked joint that breaks at
/// <see cref="_breakForce"/>. Grabbing it, putting it in a socket or its respawn frees it.
/// </summary>
public sealed class Darts : Component, IUsableItem, IJointBreakHandler
{
    public Pickup? _pickup;
    public Socketable? _socketable;
    public Rigidbody? _rigidbody;
    public Collider? _hitCollider;
    public bool _lookAtTrajectory = true;
    public float _lookAtTriggerVelocity = 2f;
    /// <summary>
    /// Chooses which side of _hitVelocity sticks: false needs at least that speed, true at most
    /// that speed.
    /// </summary>
    public bool _hitGreater;
    public float _hitVelocity = 1f;
    public float _breakForce = 100f;
    /// <summary>
    /// When set, the struck collider's root object must carry a DartsTarget; a marker lower in the
    /// hierarchy is not found.
    /// </summary>
    public bool _stuckOnlyInTargets;
    private Transform _transform = null!;
    private ConfigurableJoint? _joint;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    public bool IsStuck => _joint != null;

    public ConfigurableJoint? Joint => _joint;

    public void Use() => _handsGrabber.Throw();

    public void DestroyJoint()
    {
        if (_joint != null)
        {
            _joint.Destroy();
            _joint = null;
        }
    }

    /// <summary>
    /// Forgets the joint once it has broken, so that the dart can steer and stick again; a break of
    /// some other joint changes nothing.
    /// </summary>
    public void OnJointBreak(Joint joint, float breakForce)
    {
        if (joint == _joint)
        {
            _joint = null;
        }
    }

    public void OnContact(Collision collision)
    {
        // A socketed dart must not stick to what it touches, and a second joint would replace the
        // reference to the first.
        if ((_socketable != null && _socketable.IsAttached) || _joint != null)
        {
            return;
        }

        if (_stuckOnlyInTargets && collision.Collider.Transform.Root.SceneObject.GetComponent<DartsTarget>() == null)
        {
            return;
        }

        // Turns the impact velocity into the dart's own frame, so that only the part along its
        // length counts. A glancing hit at speed 5 with a local Z of 0.2 is judged as 0.2.
        var local = Vector3.Transform(collision.RelativeVelocity, Quaternion.Inverse(_transform.Rotation));
        var z = MathF.Abs(local.Z);
        // With _hitVelocity at 1 and _hitGreater false, 1.5 goes on and 0.5 is rejected; with true
        // it is the reverse. Exactly 1 passes either way.
        if (_hitGreater ? z > _hitVelocity : z < _hitVelocity)
        {
            return;
        }

        // With no contact points listed, a set hit collider is taken as the tip; otherwise one
        // contact made by that collider is enough.
        var tip = _hitCollider != null && (collision.ThisCollider == _hitCollider || collision.ContactCount == 0);
        for (var i = 0; i < collision.ContactCount && !tip; i++)
        {
            tip = collision.GetContact(i).ThisCollider == _hitCollider;
        }

        if (tip)
        {
            Attach(collision);
        }
    }

    /// <summary>
    /// Needs _hitCollider to be set, as the tip check in OnContact ensures. It moves the dart first
    /// and joins it second, so the joint locks the corrected pose.
    /// </summary>
    public void Attach(Collision collision)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            sum += collision.GetContact(i).Point;
        }

        var tipCollider = _hitCollider!;
        // Averages the contact points, so x values of 1 and 3 give 2. An empty list takes the
        // closest-point route, which avoids dividing by zero.
        var p = collision.ContactCount > 0 ? sum / collision.ContactCount : tipCollider.ClosestPoint(collision.Collider.ClosestPoint(_transform.Position));
        var c = tipCollider.ClosestPoint(p);
        // Shifts the whole dart by the gap between its tip and the contact: a target x of 2 and a
        // tip x of 1.9 move it by 0.1.
        _transform.Position += p - c;
        if (_rigidbody != null)
        {
            // The body gets the same position and loses its motion, so the joint does not start
            // under the load of the impact.
            _rigidbody.Position = _transform.Position;
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        var joint = SceneObject.AddComponent<ConfigurableJoint>();
        joint.BreakForce = _breakForce;
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Locked;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Locked;
        joint.AngularYMotion = ConfigurableJointMotion.Locked;
        joint.AngularZMotion = ConfigurableJointMotion.Locked;
        // Only a struck rigid body is connected; a hit on a collider without one leaves
        // ConnectedBody unset.
        if (collision.Rigidbody is { } other)
        {
            var tipPoint = tipCollider.Transform.Position;
            // Turned off so that the anchors set below are kept. Both come from one world point,
            // so they coincide and the joint starts without strain.
            joint.AutoConfigureConnectedAnchor = false;
            joint.ConnectedBody = other;
            joint.Anchor = _transform.InverseTransformPoint(tipPoint);
            joint.ConnectedAnchor = other.Transform.InverseTransformPoint(tipPoint);
        }

        _joint = joint;
    }

    protected override void OnCreate()
    {
        _transform = base.Transform;
        _pickup ??= GetComponent<Pickup>();
        _socketable ??= GetComponent<Socketable>();
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_pickup != null)
        {
            _pickup.CollisionEnter += OnContact;
        }
    }

    protected override void OnDestroy()
    {
        if (_pickup != null)
        {
            _pickup.CollisionEnter -= OnContact;
        }
    }

    protected override void OnEnable()
    {
        if (_pickup != null)
        {
            _pickup.OnGrabEvent.Add(DestroyJoint);
            _pickup.OnRespawned += DestroyJoint;
        }

        if (_socketable != null)
        {
            _socketable.OnAttach += DestroyJoint;
        }
    }

    protected override void OnDisable()
    {
        // Frees the dart before it goes inactive, so it does not come back still joined to an old
        // target.
        DestroyJoint();
        if (_pickup != null)
        {
            _pickup.OnGrabEvent.Remove(DestroyJoint);
            _pickup.OnRespawned -= DestroyJoint;
        }

        if (_socketable != null)
        {
            _socketable.OnAttach -= DestroyJoint;
        }
    }

    protected override void OnFixedUpdate()
    {
        // Steering is for free flight only: a hand, a socket or the joint otherwise decides the
        // rotation.
        if ((_socketable != null && _socketable.IsAttached) || !_lookAtTrajectory || _joint != null || _rigidbody == null || (_pickup != null && _pickup.CheckIsGrabbed()))
        {
            return;
        }

        var velocity = _rigidbody.Velocity;
        // A slow dart keeps its rotation, since its direction is unsteady near rest. With a
        // threshold of 2, a dart falling at 1 is not turned.
        if (velocity.Length() < _lookAtTriggerVelocity)
        {
            return;
        }

        // Clears the spin, which would turn the dart away from the heading set next.
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.Rotation = Quat.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY);
    }
}
