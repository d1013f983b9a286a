using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>
/// A springy finger flex: the fingers bend against the hand's movement, smoothed over time. Each call of
/// <see cref="UpdateJellyFingers"/> adds the flex to the bones' current rotations.
/// </summary>
public class HandJellyFingers : Component
{
    public HandVisual? _handVisual;
    public float _fingerFlexAmount = 500f;
    public Vector3 _axisMultiplier = Vector3.One;
    public Vector3 _axisClamp = new(10f, 10f, 10f);
    public float _flexSpeed = 20f;

    private Vector3 _lastPosition;
    private Vector3 _movementLocalVector;
    private readonly List<Transform> _allFingers = new();

    /// <summary>The smoothed movement in the fingers root's space.</summary>
    public Vector3 MovementLocalVector => _movementLocalVector;

    public IReadOnlyList<Transform> AllFingers => _allFingers;

    /// <summary>Advances the flex by one frame and, when <paramref name="value"/> is above 0, applies it scaled by it.</summary>
    public void UpdateJellyFingers(float value)
    {
        var root = _handVisual?.FingersRoot;
        if (root == null)
        {
            return;
        }

        var position = root.Position;
        var delta = position - _lastPosition;
        _lastPosition = position;
        var goal = root.InverseTransformDirection(delta) * -_fingerFlexAmount;
        _movementLocalVector += (goal - _movementLocalVector) * Mathx.Clamp01(Time.DeltaTime * _flexSpeed);
        if (value <= 0f)
        {
            return;
        }

        var m = _movementLocalVector;
        var x = Math.Clamp(m.Z * _axisMultiplier.X, -_axisClamp.X, _axisClamp.X) * value;
        var z = Math.Clamp(m.X * _axisMultiplier.Z, -_axisClamp.Z, _axisClamp.Z) * value;
        var q = Quat.Euler(x, 0f, z);
        foreach (var bone in _allFingers)
        {
            if (bone != null)
            {
                bone.LocalRotation = q * bone.LocalRotation;
            }
        }
    }

    protected override void OnStart()
    {
        var root = _handVisual?.FingersRoot;
        if (root != null)
        {
            _lastPosition = root.Position;
        }

        _allFingers.Clear();
        if (_handVisual == null)
        {
            return;
        }

        var hand = _handVisual.HandTransform;
        foreach (var finger in hand.Fingers())
        {
            foreach (var bone in finger)
            {
                if (bone != null)
                {
                    _allFingers.Add(bone);
                }
            }
        }
    }
}
