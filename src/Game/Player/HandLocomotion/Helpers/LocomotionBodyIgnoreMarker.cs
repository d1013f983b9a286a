/*
 * Collects the colliders of an object and its children once, at start, and hands each one to both
 * rig hands and to the body to ignore. Colliders added to the object later are not picked up.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>Makes an object, children included, invisible to the player's body and both rig hands.</summary>
public sealed class LocomotionBodyIgnoreMarker : Component
{
    [Inject]
    private ILocomotion _locomotion = null!;

    private Collider[] _colliders = [];


    public IReadOnlyList<Collider> Colliders => _colliders;

    protected override void OnStart()
    {
        _colliders = SceneObject.GetComponentsInChildren<Collider>().ToArray();
        foreach (var collider in _colliders)
        {
            // A rig without this hand skips the call, and the body still gets the collider.
            _locomotion.Rig.LeftHand?.IgnoreCollider(collider);
            _locomotion.Rig.RightHand?.IgnoreCollider(collider);
            _locomotion.IgnoreBodyCollider(collider);
        }
    }
}
