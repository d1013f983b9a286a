/*
 * Sets the ignore-collision state between an item's colliders and the body's when the item enters
 * a socket and reverts it on leaving, driven by the base class's socket events.
 */
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Keeps carried items from colliding with the carrier's body.</summary>
public class SocketCollisionChanger : BodySocketsListener
{
    protected override void OnAttached(SocketBase socket, Socketable socketable) =>
        VLQ.Utilities.IgnoreCollision(socketable.Colliders, _bodyReferences.Colliders, true);

    protected override void OnUnattached(SocketBase socket, Socketable socketable) =>
        VLQ.Utilities.IgnoreCollision(socketable.Colliders, _bodyReferences.Colliders, false);
}
