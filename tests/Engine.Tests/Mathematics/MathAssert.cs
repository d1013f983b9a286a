/*
 * Tolerance assertions shared by the maths tests, for values that rounding keeps from being
 * exactly equal. A NaN makes each comparison false, so it fails the assertion instead of slipping
 * through.
 */
using System.Numerics;

namespace Zoo.Engine.Tests.Mathematics;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Goes through the wrapped difference, so 360 matches 0, which a plain subtraction would
    /// reject.
    /// </summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected} deg, got {actual} deg");

    /// <summary>
    /// Compares by the angle between the rotations, not by components, because q and -q describe
    /// the same turn.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.02f) =>
        Assert.True(Quat.Angle(expected, actual) <= toleranceDegrees, $"expected {expected}, got {actual} ({Quat.Angle(expected, actual)} deg apart)");
}
