/*
 * Holds the collider lists of the left and right hand and registers ignored pairs between them and
 * colliders passed in. Lists left empty are filled from their parent objects on creation, so a
 * call made earlier covers only colliders assigned by hand.
 */
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>The colliders of both hands, which other objects may be told to ignore.</summary>
public class HandsColliders : Component
{
    public SceneObject? _leftHandCollidersParent;
    public SceneObject? _rightHandCollidersParent;
    public Collider[] _leftHandColliders = Array.Empty<Collider>();
    public Collider[] _rightHandColliders = Array.Empty<Collider>();

    public IReadOnlyList<Collider> LeftHandColliders => _leftHandColliders;

    public IReadOnlyList<Collider> RightHandColliders => _rightHandColliders;

    /// <summary>The physics engine ignores contacts between <paramref name="collider"/> and every hand collider.</summary>
    public void IgnoreCollision(Collider? collider)
    {
        if (collider == null || collider.IsDestroyed)
        {
            return;
        }

        // The pairs are registered in the passed collider's own physics world, one for each hand
        // collider that still exists.
        var world = collider.PhysicsWorld;
        foreach (var hand in _leftHandColliders)
        {
            if (hand != null && !hand.IsDestroyed)
            {
                world.IgnoreCollision(collider, hand);
            }
        }

        foreach (var hand in _rightHandColliders)
        {
            if (hand != null && !hand.IsDestroyed)
            {
                world.IgnoreCollision(collider, hand);
            }
        }
    }

    /// <summary>
    /// Null or destroyed elements are allowed, since the single-collider overload skips them.
    /// </summary>
    public void IgnoreCollision(Collider[]? colliders)
    {
        if (colliders == null)
        {
            return;
        }

        foreach (var collider in colliders)
        {
            IgnoreCollision(collider);
        }
    }

    protected override void OnCreate()
    {
        // An assigned list wins over the parent search. The search runs once and includes inactive
        // objects, but colliders added under the parent afterwards are not picked up.
        if (_leftHandColliders.Length == 0 && _leftHandCollidersParent != null)
        {
            _leftHandColliders = _leftHandCollidersParent.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        }

        if (_rightHandColliders.Length == 0 && _rightHandCollidersParent != null)
        {
            _rightHandColliders = _rightHandCollidersParent.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        }
    }
}
