using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>The player's body as every other part of the game sees it.</summary>
public interface ILocomotion
{
    /// <summary>Raised with the contact record whenever the body starts touching another collider.</summary>
    event Action<Collision> OnCollision;

    /// <summary>The rig references: head, tracking space, hands, ground point.</summary>
    LocomotionRig Rig { get; }

    Rigidbody Rigidbody { get; }

    /// <summary>The main body capsule.</summary>
    CapsuleCollider? BodyCollider { get; }

    /// <summary>The lower body capsule.</summary>
    CapsuleCollider? BellyCollider { get; }

    /// <summary>The body's agent in the distance check system.</summary>
    DistanceCheckAgent? DistanceCheckAgent { get; }

    /// <summary>Whether the physics-step work runs.</summary>
    bool IsActive { get; }

    /// <summary>Normal of the latest contact.</summary>
    Vector3 GroundNormal { get; }

    /// <summary>Scale for hand-collider radii; default 1.</summary>
    float HandsRadiusMultiplier { get; set; }

    /// <summary>The body's speed meter.</summary>
    SpeedometerLocal? Speedometer { get; }

    /// <summary>Body speed above a small threshold.</summary>
    bool IsMoving { get; }

    /// <summary>The ground checker overlaps something.</summary>
    bool IsGrounded { get; }

    void SetLocomotionActivity(bool active);

    /// <summary>The controller's movement state of exactly class <typeparamref name="T"/>, or null.</summary>
    T? GetState<T>() where T : Component;

    /// <summary>The body ignores contacts with <paramref name="collider"/>.</summary>
    void IgnoreBodyCollider(Collider collider);

    /// <summary>Replaces the controller's extra gravity.</summary>
    void SetGravity(Vector3 gravity);

    /// <summary>Sets the extra gravity back to (0, -10, 0).</summary>
    void RestoreGravity();
}
