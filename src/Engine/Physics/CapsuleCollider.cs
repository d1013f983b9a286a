/*
 * Supplies the capsule geometry for Collider. Radius and height are kept unscaled, and
 * CreateGeometry combines them with the object's scale. The shape is always built along Y;
 * LocalGeometryRotation separately gives the turn onto the chosen axis, so both must agree on the
 * direction.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zoo.Engine.Physics;

/// <summary>
/// A capsule along the local <see cref="Direction"/> axis: <see cref="Height"/> is the full length from tip to tip
/// (caps included), <see cref="Radius"/> the radius of the caps and the cylinder. A height of less than twice
/// the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90° about Z takes +Y to +X; below, +90° about X takes +Y to +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!Positive(value))
            {
                RejectSize("radius", value);
                return;
            }

            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!Positive(value))
            {
                RejectSize("height", value);
                return;
            }

            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set => SetCenter(ref _center, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion LocalGeometryRotation => _direction switch
    {
        CapsuleDirection.X => AlongX,
        CapsuleDirection.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape? CreateGeometry(Vector3 scale, out string? error)
    {
        error = null;
        // The caps must stay round, so the larger of the two cross-axis scales widens the radius,
        // while the long axis alone scales the height.
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        var r = MathF.Max(_radius * across, PhysicsWorld.MinimumExtent);
        // CapsuleShape takes the cylinder's length without caps: radius 0.5 and height 2 at scale
        // 1 give 2 - 1 = 1. With the cross scale at 2, the radius becomes 1 and the length 0, so a
        // sphere is built.
        var length = _height * along - 2f * r;
        return length > PhysicsWorld.MinimumExtent ? new CapsuleShape(r, length) : new SphereShape(r);
    }
}
