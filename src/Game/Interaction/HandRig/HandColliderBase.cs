using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>A set of hand colliders that can be made solid or triggers together.</summary>
public abstract class HandColliderBase : Component
{
    public virtual bool IsCollisionEnabled => false;

    public abstract void CollisionEnable();

    public abstract void CollisionDisable();
}
