using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>The player's body as every other part of the game sees it.</summary>
public interface ILocomotion
{
    /// <summary>The rig references: head, tracking space, hands, ground point.</summary>
    LocomotionRig Rig { get; }

    /// <summary>Whether the physics-step work runs.</summary>
    bool IsActive { get; }

    /// <summary>Normal of the latest contact.</summary>
    Vector3 GroundNormal { get; }

    /// <summary>Scale for hand-collider radii; default 1.</summary>
    float HandsRadiusMultiplier { get; set; }

    /// <summary>Body speed above a small threshold.</summary>
    bool IsMoving { get; }

    /// <summary>The ground checker overlaps something.</summary>
    bool IsGrounded { get; }

    void SetLocomotionActivity(bool active);

    /// <summary>The controller's movement state of exactly class <typeparamref name="T"/>, or null.</summary>
    T? GetState<T>() where T : Component;

    /// <summary>Replaces the controller's extra gravity.</summary>
    void SetGravity(Vector3 gravity);

    /// <summary>Sets the extra gravity back to (0, -10, 0).</summary>
    void RestoreGravity();
}
