using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>The hand rotation of the collider grips.</summary>
internal static class GripColliderRules
{
    /// <summary>
    /// Looks along the reversed surface normal where the ray from the attach point toward <paramref name="point"/> meets
    /// the collider (when told to and the ray hits it); otherwise keeps the attach point's rotation.
    /// </summary>
    public static Quaternion Rotation(Collider collider, Transform attachPoint, Vector3 point, bool rotateHandByNormal)
    {
        var origin = attachPoint.Position;
        var delta = point - origin;
        var direction = delta.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(delta);
        if (rotateHandByNormal && collider.Raycast(origin, direction, out var hit, float.PositiveInfinity))
        {
            var normal = hit.Normal;
            return Quat.LookRotation(-normal, Vector3.Cross(attachPoint.Right, normal));
        }

        return attachPoint.Rotation;
    }
}
