using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Component base through which the player's body controllers implement <see cref="ILocomotion"/>.</summary>
public abstract class BaseLocomotion : Component, ILocomotion
{
    public abstract LocomotionRig Rig { get; }

    /// <summary>2 divided by the body's world scale on y.</summary>
    public abstract float ScaleFactor { get; }

    public abstract bool IsActive { get; set; }

    public abstract bool IsGrounded { get; }

    public abstract Vector3 GroundNormal { get; set; }

    public abstract float HandsRadiusMultiplier { get; set; }

    public abstract bool IsMoving { get; }

    public abstract void SetLocomotionActivity(bool active);

    public abstract T? GetState<T>() where T : Component;

    public abstract void SetGravity(Vector3 gravity);

    public abstract void RestoreGravity();

    /// <summary>Called by the teleport once the rig stands at its new pose.</summary>
    internal virtual void OnRigMoved()
    {
    }
}
