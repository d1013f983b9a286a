using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;

/// <summary>Stretches the paw's leg solver with the reach from the shoulder to the hand target.</summary>
public sealed class LegIKLenghtCorrector : Component
{
    public Transform? HandTarget;
    public Transform? _shoulderTarget;
    public Transform? _forearmTarget;
    public LegIK? _legIK;
    public float _correction = 1.4f;
    public float _minLength = 0.2f;
    public float _distance;

    /// <summary>The leg-length multiplier for the given distances from the hand to the shoulder and the forearm.</summary>
    public static float Multiplier(float handToShoulder, float handToForearm, float correction, float minLength) =>
        MathF.Max((handToShoulder * correction) - handToForearm, minLength);

    protected override void OnUpdate()
    {
        if (HandTarget == null || _shoulderTarget == null || _forearmTarget == null)
        {
            return;
        }

        var toShoulder = Vector3.Distance(HandTarget.Position, _shoulderTarget.Position);
        var toForearm = Vector3.Distance(HandTarget.Position, _forearmTarget.Position);
        _distance = (toShoulder * _correction) - toForearm;
        if (_legIK != null)
        {
            _legIK.LegLengthMultiplier = Multiplier(toShoulder, toForearm, _correction, _minLength);
        }
    }
}
