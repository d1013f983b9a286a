namespace Zoo.Engine.Physics;

/// <summary>Implemented by components on a joint's object that want to know when the joint breaks.</summary>
public interface IJointBreakHandler
{
    /// <summary>Called after the physics step in which the joint broke; the joint is destroyed at the end of the frame.</summary>
    void OnJointBreak(Joint joint, float breakForce);
}
