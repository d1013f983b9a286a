using System.Numerics;
using Interaction;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

/// <summary>Tells whether a hand follower got stuck behind something on its way from the head to its target.</summary>
public class HandsUnstucker : Component
{
    public float _maxDistance = 1f;
    public int _layerMask = PhysicsWorld.AllLayers;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private ILocomotion _locomotion = null!;

    public IHandsGrabber? HandsGrabber => _handsGrabber;

    public ILocomotion? Locomotion => _locomotion;

    /// <summary>True when a line cast from the head to the follower hits something and the follower is farther than the maximum distance from its target.</summary>
    internal bool CheckStuck(Transform head, Transform target, Transform follower)
    {
        var world = PhysicsWorld.Of(Host);
        var blocked = world.Linecast(head.Position, follower.Position, _layerMask);
        return blocked && Vector3.Distance(follower.Position, target.Position) > _maxDistance;
    }
}
