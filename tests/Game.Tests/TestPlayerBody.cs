/*
 * Gives scenes an ILocomotion that can be added to an object as a component and bound for
 * injection. It answers as a body that is active, standing still and grounded on level floor, and
 * its commands have no effect. Rig and Rigidbody start as null, so the scene builder must set
 * whichever one the code under test reads.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests;

/// <summary>The player's body as other parts see it, reduced to its rig (a head to face things from); it does nothing.</summary>
internal sealed class TestPlayerBody : Component, ILocomotion
{
    /// <summary>
    /// Subscribers are dropped, so no collision is ever reported.
    /// </summary>
    public event Action<Collision> OnCollision
    {
        add { }
        remove { }
    }

    public LocomotionRig Rig { get; set; } = null!;

    public Rigidbody Rigidbody { get; set; } = null!;

    public CapsuleCollider? BodyCollider => null;

    public CapsuleCollider? BellyCollider => null;

    public DistanceCheckAgent? DistanceCheckAgent => null;

    public SpeedometerLocal? Speedometer => null;

    public bool IsActive => true;

    public Vector3 GroundNormal => Vector3.UnitY;

    public float HandsRadiusMultiplier { get; set; } = 1f;

    public bool IsMoving => false;

    public bool IsGrounded => true;

    public void SetLocomotionActivity(bool active)
    {
    }

    public T? GetState<T>() where T : Component => null;

    public void IgnoreBodyCollider(Collider collider)
    {
    }

    public void SetGravity(Vector3 gravity)
    {
    }

    public void RestoreGravity()
    {
    }
}
