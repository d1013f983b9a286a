/*
 * Measures its own object without SpeedometerSystem, borrowing only the thresholds and maths of
 * SpeedometerJob. OnCreate stores the starting pose and time, and each OnUpdate compares the
 * current pose with that baseline, then writes the speeds to the debug texts that are set.
 * Position and rotation have separate baselines, and each advances only when its own threshold is
 * passed.
 */
using System.Globalization;
using System.Numerics;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// A stand-alone probe that measures its own object each frame. Slow movement accumulates until it passes the
/// threshold; the turn speed is measured over the time since the last frame that turned.
/// </summary>
public sealed class SpeedometerLocal : Component
{
    public float WorldLinearSpeed;
    public float LocalLinearSpeed;
    public float WorldAngularSpeed;
    public float LocalAngularSpeed;
    public Vector3 DirectionGlobal;
    public Vector3 DirectionLocal;

    public IDebugText? _worldLinearSpeedDebug;
    public IDebugText? _localLinearSpeedDebug;
    public IDebugText? _worldAngularSpeedDebug;
    public IDebugText? _localAngularSpeedDebug;

    public float PreviousTime;
    public Vector3 PreviousWorldPosition;
    public Vector3 PreviousLocalPosition;
    public Quaternion PreviousWorldRotation;
    public Quaternion PreviousLocalRotation;

    protected override void OnCreate()
    {
        // Without this baseline the first update would measure the distance from the zero vector
        // as movement.
        PreviousWorldPosition = Transform.Position;
        PreviousLocalPosition = Transform.LocalPosition;
        PreviousWorldRotation = Transform.Rotation;
        PreviousLocalRotation = Transform.LocalRotation;
        PreviousTime = Time.Time;
    }

    protected override void OnUpdate()
    {
        var w = Transform.Position;
        var l = Transform.LocalPosition;
        var worldMove = w - PreviousWorldPosition;
        // The stored position stays put here, which lets slow movement add up, and the directions
        // keep their last values. With steps of 4e-6, two frames reach 8e-6 (squared 6.4e-11) and
        // read 0; the third reaches 1.2e-5 (1.44e-10) and is measured as one move.
        if (worldMove.LengthSquared() < SpeedometerJob.MoveThresholdSqr)
        {
            WorldLinearSpeed = 0f;
            LocalLinearSpeed = 0f;
        }
        else
        {
            var localMove = l - PreviousLocalPosition;
            WorldLinearSpeed = worldMove.Length() / Time.FixedDeltaTime;
            LocalLinearSpeed = localMove.Length() / Time.FixedDeltaTime;
            DirectionGlobal = SpeedometerJob.Direction(worldMove);
            DirectionLocal = SpeedometerJob.Direction(localMove);
            PreviousWorldPosition = w;
            PreviousLocalPosition = l;
        }

        var r = Transform.Rotation;
        var q = Transform.LocalRotation;
        if (Quaternion.Dot(r, PreviousWorldRotation) > SpeedometerJob.SameRotationDot)
        {
            WorldAngularSpeed = 0f;
            LocalAngularSpeed = 0f;
        }
        else
        {
            // PreviousTime advances only together with the stored rotations, so angle and time
            // cover the same span. Turning 0.1 degrees per frame passes the threshold at 0.2
            // degrees, divided by the time of two frames. After a long rest the still time counts
            // too, which lowers the first reading.
            var dt = Time.Time - PreviousTime;
            SpeedometerJob.AngleAxis(r * Quaternion.Inverse(PreviousWorldRotation), out var worldAngle, out _);
            SpeedometerJob.AngleAxis(q * Quaternion.Inverse(PreviousLocalRotation), out var localAngle, out _);
            WorldAngularSpeed = dt > 0f ? MathF.Abs(worldAngle / dt) : 0f;
            LocalAngularSpeed = dt > 0f ? MathF.Abs(localAngle / dt) : 0f;
            PreviousWorldRotation = r;
            PreviousLocalRotation = q;
            PreviousTime = Time.Time;
        }

        Show(_worldLinearSpeedDebug, WorldLinearSpeed);
        Show(_localLinearSpeedDebug, LocalLinearSpeed);
        Show(_worldAngularSpeedDebug, WorldAngularSpeed);
        Show(_localAngularSpeedDebug, LocalAngularSpeed);
    }

    private static void Show(IDebugText? text, float value)
    {
        if (text is not null)
        {
            // The invariant culture keeps the decimal point the same whatever the machine's
            // regional settings.
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
