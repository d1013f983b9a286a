using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A pooled nail. A nail gun pins it (<see cref="Pin"/>): it is parented to what it hit and its body turns kinematic,
/// so it rides along; grabbed, it is a loose pickup again, and so it is each time it leaves its pool.
/// </summary>
public sealed class Nail : Component
{
    public Rigidbody? _rigidbody;
    public Pickup? _pickup;

    public bool IsPinned { get; private set; }

    public void Pin(Transform target)
    {
        Transform.SetParent(target, true);
        if (_rigidbody != null)
        {
            _rigidbody.Velocity = System.Numerics.Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }

        IsPinned = true;
    }

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _pickup ??= GetComponent<Pickup>();
        _pickup?.OnGrabEvent.Add(Unpin);
    }

    protected override void OnEnable() => Unpin();

    private void Unpin()
    {
        if (!IsPinned)
        {
            return;
        }

        IsPinned = false;
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = false;
        }
    }
}
