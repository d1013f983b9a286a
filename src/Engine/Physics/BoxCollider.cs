/*
 * Supplies the box geometry for Collider: accepted size or centre changes are reported to the
 * physics world, which the base class links to, and CreateGeometry turns the size into a scaled
 * shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zoo.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local units) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // One bad component refuses the whole vector, so the stored size stays positive and
            // finite on every axis.
            if (!Positive(value.X) || !Positive(value.Y) || !Positive(value.Z))
            {
                RejectSize("size", value);
                return;
            }

            _size = value;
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
        var s = _size * scale;
        // The floor keeps a tiny or zero scale from producing a flat box.
        return new BoxShape(MathF.Max(s.X, PhysicsWorld.MinimumExtent), MathF.Max(s.Y, PhysicsWorld.MinimumExtent), MathF.Max(s.Z, PhysicsWorld.MinimumExtent));
    }
}
