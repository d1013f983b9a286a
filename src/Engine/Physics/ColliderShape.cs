using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

/// <summary>The shape a collider puts into the physics world: its geometry placed in the body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape geometry, JVector translation, JMatrix rotation)
        : base(geometry, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
