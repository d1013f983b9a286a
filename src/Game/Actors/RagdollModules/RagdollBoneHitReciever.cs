using System.Numerics;
using Zoo.Engine.Physics;

/// <summary>
/// A receiver on a ragdoll bone: like <see cref="HitReciever"/>, but a touch that the physics reports before any
/// contact point exists is placed on the bone's own surface nearest the hitting body, not at that body's centre.
/// </summary>
public class RagdollBoneHitReciever : HitRecieverBase, ICollisionEnterHandler
{
    public Collider? _ownCollider;

    public void OnCollisionEnter(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body == null || !IsHitSource(body.SceneObject, collision.Collider.SceneObject))
        {
            return;
        }

        var velocity = collision.RelativeVelocity;
        if (velocity.Length() < _impulseTrigger)
        {
            return;
        }

        var contacts = collision.Contacts;
        Vector3 point;
        if (contacts.Count > 0)
        {
            var sum = Vector3.Zero;
            for (var i = 0; i < contacts.Count; i++)
            {
                sum += contacts[i].Point;
            }

            point = sum / contacts.Count;
        }
        else
        {
            var centre = collision.Collider.Bounds.Center;
            point = _ownCollider != null ? _ownCollider.ClosestPoint(centre) : centre;
        }

        Hit(body.SceneObject, point, velocity);
    }
}
