using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;

/// <summary>Pushes the body down and back while a treadmill runs, fading out once it stops.</summary>
public sealed class TreadmillState : LocomotionState
{
    public bool _isTreadmillActive;

    public float _maxForce = 10f;

    /// <summary>Rise of the force per second while the treadmill runs.</summary>
    public float _forceAcceleration = 1f;

    public float _currentForce;

    public override bool CanEnterState(List<MoveData> samples) => _isTreadmillActive || _currentForce > 0f;

    public override void OnUpdate(List<MoveData> samples)
    {
        var dt = Time.FixedDeltaTime;
        _currentForce = _isTreadmillActive
            ? Mathx.MoveTowards(_currentForce, _maxForce, _forceAcceleration * dt)
            : Mathx.MoveTowards(_currentForce, 0f, 10f * dt);
        Locomotion.Rigidbody.AddForce(new Vector3(0f, -1f, -1f) * _currentForce);
    }

    public void HandleOnTreadmillStateChanged(bool enabled)
    {
        _currentForce = 0f;
        _isTreadmillActive = enabled;
    }
}
