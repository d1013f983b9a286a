using Zoo.Engine.Physics;

/// <summary>A receiver fed by trigger entries: a tagged body entering at the trigger speed or faster hits at its collider's centre.</summary>
public class HitRecieverTrigger : HitRecieverBase, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || !IsHitSource(body.SceneObject, other.SceneObject))
        {
            return;
        }

        var velocity = body.Velocity;
        if (velocity.Length() < _impulseTrigger)
        {
            return;
        }

        Hit(body.SceneObject, other.Bounds.Center, velocity);
    }
}
