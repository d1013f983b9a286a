namespace Zoo.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when a contact between one of its colliders and another collider begins. Called after the physics step on the
/// components of the collider's object and of its rigid body's object (even disabled ones, so that a callback
/// can switch a component on). The callback may move, deactivate or destroy objects.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
