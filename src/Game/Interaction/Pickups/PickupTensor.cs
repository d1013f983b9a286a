/*
 * Swaps the rigidbody's inertia tensor according to whether this pickup is held. OnStart
 * subscribes to the grabber's end-of-grab and end-of-ungrab events, and OnDestroy removes both
 * handlers. Each handler ignores grips that belong to another pickup.
 */
using System.Numerics;
using Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>A fixed inertia tensor while the pickup is held; the automatic one again once it is let go.</summary>
public class PickupTensor : Component
{
    public Pickup? _pickup;
    public Rigidbody? _rigidbody;
    public Vector3 _tensor = Vector3.One;
    public Vector3 _rotationTensor;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    private bool _subscribed;

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody ??= GetComponent<Rigidbody>();
    }

    protected override void OnStart()
    {
        if (_handsGrabber != null && !_subscribed)
        {
            _handsGrabber.OnEndGrab += OnEndGrab;
            _handsGrabber.OnEndUngrab += OnEndUngrab;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _handsGrabber != null)
        {
            _handsGrabber.OnEndGrab -= OnEndGrab;
            _handsGrabber.OnEndUngrab -= OnEndUngrab;
        }

        _subscribed = false;
    }

    private void OnEndGrab(GripBase grip, HandType hand)
    {
        if (_rigidbody == null || _pickup == null || !ReferenceEquals(grip.Pickup, _pickup))
        {
            return;
        }

        // The tensor fields are read at each grab, so a changed value takes effect at the next
        // one. A second hand joining just writes the same values again.
        _rigidbody.AutomaticInertiaTensor = false;
        _rigidbody.InertiaTensor = _tensor;
        _rigidbody.InertiaTensorRotation = Quat.Euler(_rotationTensor);
    }

    private void OnEndUngrab(GripBase grip, HandType hand)
    {
        // CheckIsGrabbed covers two-handed holds: when one hand lets go and the other still holds,
        // the fixed tensor stays until the last release.
        if (_rigidbody == null || _pickup == null || !ReferenceEquals(grip.Pickup, _pickup) || _pickup.CheckIsGrabbed())
        {
            return;
        }

        _rigidbody.AutomaticInertiaTensor = true;
    }
}
