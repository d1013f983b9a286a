using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>A stalk piece of the palm whose end bone follows one hanging coconut.</summary>
public sealed class CocosHolder : Component
{
    public Transform? _connectorBone;
    public Vector3 _rotationOffset;

    public void UpdatePoint(Vector3 position, Quaternion rotation)
    {
        var bone = _connectorBone ?? Transform;
        bone.SetPositionAndRotation(position, rotation * Quat.Euler(_rotationOffset.X, _rotationOffset.Y, _rotationOffset.Z));
    }
}
