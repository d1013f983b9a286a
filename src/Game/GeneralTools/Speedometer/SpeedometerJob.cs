/*
 * Turns the change between a probe's stored pose and its current one into speeds, directions and a
 * turn axis. SpeedometerSystem fills the arrays and both times before it runs Body or Execute for
 * each index. Measure then compares the poses, writes the results and stores the current pose as
 * the next baseline. SpeedometerLocal shares the thresholds, Direction and AngleAxis.
 */
using System.Numerics;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Measures every probe from the poses sampled this frame: linear speeds over the fixed physics step, angular
/// speeds over the game time since the last sample. Each index touches only its own record.
/// </summary>
public sealed class SpeedometerJob
{
    public const float RadiansToDegrees = 57.29578f;
    /// <summary>
    /// The square of DirectionThreshold (1e-5 × 1e-5), so the move test needs no square root.
    /// </summary>
    public const float MoveThresholdSqr = 1e-10f;
    public const float DirectionThreshold = 1e-5f;
    /// <summary>
    /// The dot of two unit quaternions is the cosine of half the angle between them, so turns below
    /// about 0.16 degrees count as none.
    /// </summary>
    public const float SameRotationDot = 0.999999f;

    /// <summary>
    /// Kept in a field so that handing out Body creates no new delegate each frame.
    /// </summary>
    private readonly Action<int> _execute;

    internal SpeedometerJob() => _execute = Execute;

    internal SpeedometerData[] SpeedometerDatas { get; set; } = Array.Empty<SpeedometerData>();

    internal Pose[] WorldPoses { get; set; } = Array.Empty<Pose>();

    internal Pose[] LocalPoses { get; set; } = Array.Empty<Pose>();

    public float FixedDeltaTime { get; set; }

    public float Time { get; set; }

    internal Action<int> Body => _execute;

    public void Execute(int index) =>
        Measure(ref SpeedometerDatas[index], WorldPoses[index].Position, LocalPoses[index].Position, WorldPoses[index].Rotation, LocalPoses[index].Rotation, FixedDeltaTime, Time);

    /// <summary>Updates record <paramref name="p"/> from the current world and local pose.</summary>
    internal static void Measure(ref SpeedometerData p, Vector3 w, Vector3 l, Quaternion r, Quaternion q, float fixedDeltaTime, float time)
    {
        var worldMove = w - p.PreviousWorldPosition;
        var localMove = l - p.PreviousLocalPosition;
        // The world move alone decides: an object still in the world gets local speed 0 even if
        // its local position changed. Otherwise, a move of 0.1 over a step of 0.02 gives 5.
        if (worldMove.LengthSquared() < MoveThresholdSqr)
        {
            p.WorldLinearSpeed = 0f;
            p.LocalLinearSpeed = 0f;
        }
        else
        {
            p.WorldLinearSpeed = worldMove.Length() / fixedDeltaTime;
            p.LocalLinearSpeed = localMove.Length() / fixedDeltaTime;
        }

        p.WorldDirection = Direction(worldMove);
        p.LocalDirection = Direction(localMove);

        if (Quaternion.Dot(r, p.PreviousWorldRotation) > SameRotationDot)
        {
            p.WorldAngularSpeed = 0f;
            p.LocalAngularSpeed = 0f;
        }
        else
        {
            var dt = time - p.PreviousTime;
            // The product is the rotation leading from the previous pose to this one. A quarter
            // turn has W = 0.7071, which gives 90 degrees, and over 0.5 seconds 180 degrees per
            // second.
            AngleAxis(r * Quaternion.Inverse(p.PreviousWorldRotation), out var worldAngle, out var axis);
            AngleAxis(q * Quaternion.Inverse(p.PreviousLocalRotation), out var localAngle, out _);
            // Time may not have advanced since the last sample; dividing by 0 would give infinity
            // or NaN.
            if (dt > 0f)
            {
                p.WorldAngularSpeed = MathF.Abs(worldAngle / dt);
                p.LocalAngularSpeed = MathF.Abs(localAngle / dt);
                p.OriginAngularSpeed = worldAngle / dt;
            }
            else
            {
                p.WorldAngularSpeed = 0f;
                p.LocalAngularSpeed = 0f;
                p.OriginAngularSpeed = 0f;
            }

            p.AxisAngularSpeed = axis;
        }

        // The baseline moves on even when nothing passed a threshold, so small changes do not add
        // up across frames.
        p.IsValid = true;
        p.PreviousTime = time;
        p.PreviousWorldPosition = w;
        p.PreviousLocalPosition = l;
        p.PreviousWorldRotation = r;
        p.PreviousLocalRotation = q;
    }

    internal static Vector3 Direction(Vector3 move)
    {
        var length = move.Length();
        return length > DirectionThreshold ? move / length : Vector3.Zero;
    }

    /// <summary>Angle in degrees (0 to 360) and unit axis of a rotation.</summary>
    internal static void AngleAxis(Quaternion change, out float degrees, out Vector3 axis)
    {
        // Rounding can push W just past 1, where Acos returns NaN.
        var w = Math.Clamp(change.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * RadiansToDegrees;
        // This is the sine of half the angle; near 0 the axis is undefined, so X stands in for it.
        var s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        axis = s > 1e-6f ? new Vector3(change.X, change.Y, change.Z) / s : Vector3.UnitX;
    }
}
