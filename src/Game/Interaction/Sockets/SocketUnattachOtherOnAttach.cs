/*
 * Listens to one socket's Attached event while enabled and reacts by emptying the other listed
 * sockets. For each of them it records the items, forces the detach, then gives every recorded
 * item with a live rigidbody a velocity change towards the head supplied by the locomotion rig.
 * Without a head the items are still detached but get no push.
 */
using System.Numerics;
using Interaction;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>Empties a list of other sockets whenever its socket takes an item, pushing their items towards the player's head.</summary>
public class SocketUnattachOtherOnAttach : Component
{
    public SocketBase? _socket;
    public SocketBase[] _otherSocketables = Array.Empty<SocketBase>();
    public float _impulse = 2f;

    [Inject]
    private ILocomotion? _locomotion = null;

    private readonly List<Socketable> _detached = new();
    private bool _subscribed;

    /// <summary>Authoring check: the socket on the same object.</summary>
    public void OnValidate() => _socket ??= GetComponent<SocketBase>();

    protected override void OnCreate()
    {
        OnValidate();
    }

    protected override void OnEnable()
    {
        if (_socket != null)
        {
            _socket.Attached += OnAttached;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && _socket != null)
        {
            _socket.Attached -= OnAttached;
        }

        _subscribed = false;
    }

    private void OnAttached(Socketable socketable, bool force)
    {
        var head = _locomotion?.Rig?.headTransform;
        foreach (var other in _otherSocketables)
        {
            // Skipping its own socket keeps the item that has just been attached from being thrown
            // out again.
            if (other == null || other.IsDestroyed || ReferenceEquals(other, _socket))
            {
                continue;
            }

            // The items are copied before the detach, because afterwards the socket can no longer
            // be relied on to list them.
            _detached.Clear();
            _detached.AddRange(other.Socketables);
            other.ForceUnattach(false);
            foreach (var item in _detached)
            {
                var body = item.Pickup?.Rigidbody;
                if (body == null || body.IsDestroyed || head == null)
                {
                    continue;
                }

                var direction = head.Position - body.Position;
                // Normalizing a zero-length vector would give NaN components and pass them to the
                // physics body.
                if (direction.Length() <= 1e-5f)
                {
                    continue;
                }

                // VelocityChange ignores mass, so _impulse is a speed: at 2, a body straight below
                // the head gains (0, 2, 0) whether light or heavy.
                body.AddForce(Vector3.Normalize(direction) * _impulse, ForceMode.VelocityChange);
            }
        }
    }
}
