/*
 * Builds a Jitter2 sphere from a radius and the object's scale; the shape holds no offset, so the
 * centre is handed out separately through LocalCenter.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zoo.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            // A refused value keeps the old radius and skips GeometryChanged.
            if (!Positive(value))
            {
                RejectSize("radius", value);
                return;
            }

            _radius = value;
            GeometryChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set => SetCenter(ref _center, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreateGeometry(Vector3 scale, out string? error)
    {
        error = null;
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; a zero scale gives MinimumExtent.
        return new SphereShape(MathF.Max(_radius * s, PhysicsWorld.MinimumExtent));
    }
}
