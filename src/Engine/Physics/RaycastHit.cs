using System.Numerics;

namespace Zoo.Engine.Physics;

/// <summary>One hit of a ray, line, sphere or capsule cast.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit on the surface of <see cref="Collider"/>.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at <see cref="Point"/>, facing the cast (for sweeps as well as rays).</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast direction (for sweeps: distance of the swept shape's centre).</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform, or the collider's own for a static collider.</summary>
    public readonly Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public override readonly string ToString() => $"hit {Collider} at {Point} (normal {Normal}, distance {Distance})";
}
