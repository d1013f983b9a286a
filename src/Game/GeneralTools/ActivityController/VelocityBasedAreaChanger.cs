using System.Numerics;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace GeneralTools;

/// <summary>
/// Scales its object (on a distance-check area: widens the area) with the squared speed of a body, mapped linearly
/// from [min², max²] speed onto [minScale, maxScale].
/// </summary>
public sealed class VelocityBasedAreaChanger : Component
{
    public Rigidbody? rigidbody;
    public float minScale = 1f;
    public float maxScale = 1f;
    public float minVelocity;
    public float maxVelocity = 1f;

    private float _minVelSq;
    private float _maxVelSq;
    private float _currentScale;

    protected override void OnStart()
    {
        _minVelSq = minVelocity * minVelocity;
        _maxVelSq = maxVelocity * maxVelocity;
    }

    protected override void OnUpdate()
    {
        if (rigidbody is null || rigidbody.IsDestroyed)
        {
            return;
        }

        var speedSq = Math.Clamp(rigidbody.Velocity.LengthSquared(), _minVelSq, _maxVelSq);
        var scale = Utilities.Remap(speedSq, _minVelSq, _maxVelSq, minScale, maxScale);
        if (!float.IsFinite(scale) || Utilities.Approximately(scale, _currentScale, 0.01f))
        {
            return;
        }

        _currentScale = scale;
        Transform.LocalScale = new Vector3(scale);
    }
}
