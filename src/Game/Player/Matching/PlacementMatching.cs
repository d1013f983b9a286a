using System.Numerics;
using Zoo.Engine;

/// <summary>Drives toward a target its owner writes into its fields: a world position and world Euler angles in degrees.</summary>
public sealed class PlacementMatching : RigidbodyMatchingBase
{
    public Vector3 TargetPosition;
    public Vector3 TargetRotation;

    public override void Step()
    {
        _targetPosition = TargetPosition;
        _targetRotation = Quat.Euler(TargetRotation);
        base.Step();
    }
}
