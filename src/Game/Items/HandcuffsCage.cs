/*
 * Switches collisions between the bar and a cuff off when the socket reports an attach and back on
 * when it reports an unattach.
 */
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>A cage bar with a handcuffs socket: a cuff snapped onto it no longer collides with the bar.</summary>
public sealed class HandcuffsCage : Component
{
    public SocketJoint? _socket;
    public CapsuleCollider? _collider;
    private readonly List<Collider> _buffer = new();

    protected override void OnCreate()
    {
        _socket ??= GetComponent<SocketJoint>();
        _collider ??= GetComponent<CapsuleCollider>();
        // Without both parts nothing is subscribed; the removal in OnDestroy is then harmless, as
        // removing a handler that was not added does nothing.
        if (_socket == null || _collider == null)
        {
            Log.Warning($"[HandcuffsCage] '{Name}' lacks its socket or bar collider: cuffs on it collide with the bar.");
            return;
        }

        _socket.Attached += Attached;
        _socket.Unattached += Unattached;
    }

    protected override void OnDestroy()
    {
        if (_socket != null)
        {
            _socket.Attached -= Attached;
            _socket.Unattached -= Unattached;
        }
    }

    public void Attached(Socketable socketable, bool force) => Ignore(socketable, true);

    public void Unattached(Socketable socketable) => Ignore(socketable, false);

    private void Ignore(Socketable socketable, bool ignore)
    {
        if (_collider == null || socketable == null)
        {
            return;
        }

        _buffer.Clear();
        // Collects the colliders on the cuff's object and its children, since collision is ignored
        // pair by pair and one left out would still push against the bar.
        socketable.SceneObject.GetComponentsInChildren(_buffer);
        foreach (var other in _buffer)
        {
            Physics.IgnoreCollision(_collider, other, ignore);
        }

        // Emptied again so the reused list does not keep references to the cuff's colliders.
        _buffer.Clear();
    }
}
