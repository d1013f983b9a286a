using System.Numerics;
using Zoo.Engine;

/// <summary>Takes x and z (and the yaw) of one target and the height of another.</summary>
public sealed class FollowTriggers : Component
{
    public Transform? _followTargetXZ;
    public Transform? _followTargetY;

    protected override void OnUpdate()
    {
        if (_followTargetXZ == null || _followTargetY == null)
        {
            return;
        }

        var xz = _followTargetXZ.Position;
        Transform.Position = new Vector3(xz.X, _followTargetY.Position.Y, xz.Z);
        var own = Quat.ToEuler(Transform.Rotation);
        Transform.Rotation = Quat.Euler(own.X, Quat.ToEuler(_followTargetXZ.Rotation).Y, own.Z);
    }
}
