using System.Numerics;

namespace KNN.Internal;

/// <summary>Axis-aligned bounds of a tree node.</summary>
public struct KdNodeBounds
{
    public Vector3 Min;
    public Vector3 Max;

    public readonly Vector3 Size => Max - Min;

    /// <summary>The point clamped per axis to [Min, Max]; a NaN coordinate becomes Max.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => new(
        MathF.Max(Min.X, MathF.Min(point.X, Max.X)),
        MathF.Max(Min.Y, MathF.Min(point.Y, Max.Y)),
        MathF.Max(Min.Z, MathF.Min(point.Z, Max.Z)));
}
