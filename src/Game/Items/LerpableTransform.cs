using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Tweening;

/// <summary>
/// Puts one transform between the local poses of two others by a value in [0, 1]: position linearly, rotation
/// spherically. Items move their triggers, locks and photo cards with it; values outside [0, 1] show the nearest end.
/// </summary>
[Serializable]
public sealed class LerpableTransform
{
    public Transform? _transform;
    public Transform? _from;
    public Transform? _to;
    public float _value;

    public float Value => _value;

    public void UpdateLerp(float value)
    {
        _value = value;
        if (_transform == null || _from == null || _to == null)
        {
            return;
        }

        var t = Math.Clamp(value, 0f, 1f);
        _transform.LocalPosition = Vector3.Lerp(_from.LocalPosition, _to.LocalPosition, t);
        _transform.LocalRotation = Quaternion.Slerp(_from.LocalRotation, _to.LocalRotation, t);
    }

    /// <summary>Tweens the value from where it is to <paramref name="to"/> over <paramref name="duration"/> s of game time.</summary>
    public Tween UpdateLerp(GameHost host, float to, float duration) => Tweens.To(host, () => _value, UpdateLerp, to, duration);
}
