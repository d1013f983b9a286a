using System.Numerics;
using Zoo.Engine.Physics;

/// <summary>A receiver fed by contacts: a tagged rigid body touching at the trigger speed or faster is a hit at the contacts' mean point.</summary>
public class HitReciever : HitRecieverBase, ICollisionEnterHandler
{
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

        var sum = Vector3.Zero;
        var contacts = collision.Contacts;
        for (var i = 0; i < contacts.Count; i++)
        {
            sum += contacts[i].Point;
        }

        var point = contacts.Count > 0 ? sum / contacts.Count : collision.Collider.Bounds.Center;
        Hit(body.SceneObject, point, velocity);
    }
}
