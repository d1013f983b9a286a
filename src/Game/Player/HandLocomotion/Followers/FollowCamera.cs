using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Tweening;

/// <summary>Moves toward its camera target each frame by <see cref="SmoothFactor"/> and takes its rotation.</summary>
public sealed class FollowCamera : Component
{
    private const float LerpRampDuration = 0.5f;

    public Transform? CameraTarget;
    public SpeedometerLocal? _speedometer;
    public float SmoothFactor = 1f;
    public float _interpolationCoefficient = 1f;

    protected override void OnStart()
    {
        if (CameraTarget != null)
        {
            Transform.SetPositionAndRotation(CameraTarget.Position, CameraTarget.Rotation);
        }

        SmoothFactor = 1f;
    }

    protected override void OnUpdate()
    {
        if (CameraTarget == null)
        {
            return;
        }

        Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, CameraTarget.Position, Mathx.Clamp01(SmoothFactor));
        Transform.Rotation = CameraTarget.Rotation;
    }

    /// <summary>Eases the camera: the smoothing ramps to 0.2 over half a second.</summary>
    public void EnableLerp() => Ramp(0.2f);

    /// <summary>Snaps the camera again: the smoothing ramps back to 1.</summary>
    public void DisableLerp() => Ramp(1f);

    private void Ramp(float to) =>
        Tweens.To(Host, () => SmoothFactor, v => SmoothFactor = _interpolationCoefficient = v, to, LerpRampDuration);
}
