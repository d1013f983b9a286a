using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Tweening;

namespace Interaction;

/// <summary>Shakes the camera's head object and brings it back to rest.</summary>
public class CameraShaker : Component
{
    public Transform? _head;
    public float _shakeDuration = 0.5f;
    public float _shakeStrength = 1f;

    /// <summary>Starts one shake; a shake already running goes on alongside.</summary>
    public void Shake()
    {
        var head = _head;
        if (head == null || head.SceneObject.IsDestroyed)
        {
            return;
        }

        Tweens.Sequence(Host)
            .Append(head.ShakePosition(_shakeDuration, _shakeStrength, 10, 90f, true))
            .Append(head.TweenLocalPosition(Vector3.Zero, _shakeDuration))
            .SetLink(head.SceneObject);
    }
}
