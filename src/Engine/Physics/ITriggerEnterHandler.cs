namespace Zoo.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when a collider starts to overlap a trigger (either side may be the trigger). Called after the physics step on the
/// components of the collider's object and of its rigid body's object (even disabled ones, so that a callback
/// can switch a component on). The callback may move, deactivate or destroy objects.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
