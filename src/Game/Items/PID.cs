using System.Numerics;

namespace Veltrane;

/// <summary>
/// A proportional-integral-derivative controller, scalar and three-dimensional; the 3D form limits the length of its
/// integral and of its output (a step whose output is clamped does not add its error to the integral).
/// </summary>
[Serializable]
public sealed class PID
{
    public float Kp;
    public float Ki;
    public float Kd;
    public float MaxOutput = float.MaxValue;
    public float MaxIntegratorError = float.MaxValue;
    private float _previousError;
    private float _integral;
    private Vector3 _previousError3D;
    private Vector3 _integral3D;

    public Vector3 Integral3D => _integral3D;

    public float Control(float setpoint, float current, float deltaTime)
    {
        var e = setpoint - current;
        _integral += e * deltaTime;
        var output = (Kp * e) + (Ki * _integral) + (Kd * (e - _previousError) / deltaTime);
        _previousError = e;
        return output;
    }

    public Vector3 Control(Vector3 setpoint, Vector3 current, float deltaTime)
    {
        var e = setpoint - current;
        var before = _integral3D;
        _integral3D += e * deltaTime;
        if (_integral3D.Length() > MaxIntegratorError)
        {
            _integral3D = Vector3.Normalize(_integral3D) * MaxIntegratorError;
        }

        var output = (Kp * e) + (Ki * _integral3D) + (Kd * (e - _previousError3D) / deltaTime);
        var length = output.Length();
        if (length > MaxOutput)
        {
            // The clamped step leaves the integral as it was (taking e × dt back after the length clamp would
            // overshoot past it).
            _integral3D = before;
            output *= MaxOutput / length;
        }

        _previousError3D = e;
        return output;
    }

    public void Reset()
    {
        _previousError = 0f;
        _integral = 0f;
        _previousError3D = Vector3.Zero;
        _integral3D = Vector3.Zero;
    }
}
