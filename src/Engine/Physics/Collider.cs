using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider joins the nearest enabled <see cref="Rigidbody"/> on its object or
/// its parents (several colliders under one body make a compound body); without one it is static. Its layer is
/// its object's <see cref="SceneObject.Layer"/>. A trigger reports overlaps and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    internal PhysicsWorld? World;
    internal ColliderShape? Shape;

    /// <summary>The shape taken off <see cref="SpareBody"/> when the collider or its body was switched off, to go back on unchanged.</summary>
    internal ColliderShape? SpareShape;
    internal RigidBody? SpareBody;
    internal Vector3 SpareScale;
    internal Rigidbody? Owner;
    internal RigidBody? StaticBody;
    internal bool Registered;
    internal bool Pending;
    internal bool ErrorLogged;
    internal long SeenStamp;
    internal Vector3 FramePosition;
    internal Quaternion FrameRotation = Quaternion.Identity;
    internal Vector3 FrameScale = Vector3.One;
    internal int CachedLayer;
    internal uint LayerBit = 1;
    internal int HandlerCache;
    internal bool HandlerCacheValid;
    internal int HandlerCacheSelfCount;
    internal int HandlerCacheOwnerCount;
    internal SceneObject? HandlerCacheOwner;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerEnterHandler"/>) and is never pushed or pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Surface properties; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Registered && World != null)
            {
                World.FlushIfMainThread();
                return Owner;
            }

            return PhysicsWorld.FindOwner(this);
        }
    }

    /// <summary>The world the collider lives in (created on first use).</summary>
    public PhysicsWorld PhysicsWorld => World ?? PhysicsWorld.Of(Host);

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            World?.FlushIfMainThread();
            using var read = Read();
            if (Shape?.RigidBody is { } body)
            {
                var box = new JBoundingBox();
                Shape.CalculateBoundingBox(body.Orientation, body.Position, out box);
                return Bounds.FromMinMax(box.Min, box.Max);
            }

            return new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        World?.FlushIfMainThread();
        using var read = Read();
        if (Shape?.RigidBody is not { } body)
        {
            return position;
        }

        var point = SupportPrimitives.CreatePoint();
        JVector p = position;
        if (NarrowPhase.Distance(point, Shape, JQuaternion.Identity, body.Orientation, p, body.Position,
                out _, out var onShape, out _, out _))
        {
            return onShape;
        }

        return position;
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (its trigger flag and layer are not looked at).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        World?.FlushIfMainThread();
        using var read = Read();
        if (Shape?.RigidBody == null || !PhysicsWorld.TryNormalize(direction, out var dir) || !(maxDistance >= 0))
        {
            return false;
        }

        JVector o = origin;
        JVector d = dir;
        if (!Shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance || (lambda <= 0f && normal.LengthSquared() == 0f))
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = this };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance);

    /// <summary>Holds the world's changes back while this collider's shape is read (see <see cref="QueryGate"/>).</summary>
    private QueryGate.ReadScope Read() => World != null ? World.Gate.Read() : default;

    /// <summary>The collider's centre in its object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Rotation of the geometry inside its object's local space (capsule direction).</summary>
    internal virtual Quaternion LocalGeometryRotation => Quaternion.Identity;

    /// <summary>Builds the geometry for the given absolute object scale, or returns null with a reason.</summary>
    internal abstract RigidBodyShape? CreateGeometry(Vector3 scale, out string? error);

    /// <summary>Tells the world that size or centre changed.</summary>
    protected void GeometryChanged() => World?.OnColliderGeometryChanged(this);

    /// <summary>Sets a shape's local centre; a non-finite value is refused with a warning.</summary>
    protected void SetCenter(ref Vector3 center, Vector3 value)
    {
        if (!Vec3.IsFinite(value))
        {
            Log.Warning($"{GetType().Name} on '{SceneObject?.Name}': non-finite centre ignored.");
            return;
        }

        center = value;
        GeometryChanged();
    }

    /// <summary>Logs a rejected size (zero, negative or non-finite) and returns false.</summary>
    protected bool RejectSize(string what, object value)
    {
        Log.Error($"{GetType().Name} on '{SceneObject?.Name}': {what} {value} must be positive and finite; the collider keeps its previous size.");
        return false;
    }

    protected static bool Positive(float v) => float.IsFinite(v) && v > 0f;

    protected internal override void OnEnable() => PhysicsWorld.Of(Host).RegisterCollider(this);

    protected internal override void OnDisable() => World?.UnregisterCollider(this, park: true);

    protected internal override void OnDestroy() => World?.UnregisterCollider(this, park: false);
}
