/*
 * Carries one probe's state between measurements: the Previous fields are the baseline for the
 * next pose, the speeds and directions the latest results.
 */
using System.Numerics;

namespace GeneralTools;

/// <summary>One probe's measurement record.</summary>
public struct SpeedometerData
{
    /// <summary>
    /// False from registration, which fills only the baseline, until the first Measure.
    /// </summary>
    public bool IsValid;
    public float PreviousTime;
    public Vector3 PreviousWorldPosition;
    public Vector3 PreviousLocalPosition;
    public Quaternion PreviousWorldRotation;
    public Quaternion PreviousLocalRotation;
    public float WorldLinearSpeed;
    public float LocalLinearSpeed;
    public float WorldAngularSpeed;
    public float LocalAngularSpeed;
    public float OriginAngularSpeed;
    public Vector3 WorldDirection;
    public Vector3 LocalDirection;
    public Vector3 AxisAngularSpeed;
}
