/*
 * Turns physics contacts into a push on the own body and a sound. The engine's contact call goes
 * to OnContact, where a subclass decides which hands count and calls DoFeedback. That method
 * filters by layer, impulse and time before it raises the event, pushes and plays.
 */
using Interaction;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>A push-back impulse and an impact sound on contacts with the chosen layers, at a limited rate.</summary>
public abstract class CollisionFeedbackBase : Component, ICollisionEnterHandler
{
    public int _layerMask = ~0;
    public bool _forceFeedback = true;
    public bool _soundFeedback = true;
    public float _impulseDetectionMin = 1f;
    public float _feedbackForcePower = 1f;
    public float _feedbackMaxFrequency = 5f;
    public Sound? _hitSound;
    public float _soundPower = 0.3f;

    protected Rigidbody? _rigidbody;
    /// <summary>
    /// Starts at minus infinity so that the first contact passes the rate limit.
    /// </summary>
    private float _lastHitTime = float.NegativeInfinity;

    [Inject]
    private AudioManager _audioManager = null!;

    public event Action<Collision>? Feedback;

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => OnContact(collision);

    protected abstract void OnContact(Collision collision);

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected void DoFeedback(Collision collision, bool feedbackLeft, bool feedbackRight)
    {
        if ((_layerMask & (1 << collision.Collider.SceneObject.Layer)) == 0)
        {
            return;
        }

        var impulse = collision.Impulse;
        if (impulse.LengthSquared() <= _impulseDetectionMin * _impulseDetectionMin)
        {
            return;
        }

        // A frequency of 5 gives a period of 0.2 s; zero or less gives no period, yet two contacts
        // at the same time value still count once.
        var period = _feedbackMaxFrequency > 0f ? 1f / _feedbackMaxFrequency : 0f;
        if (!(Time.Time > _lastHitTime + period))
        {
            return;
        }

        _lastHitTime = Time.Time;
        Feedback?.Invoke(collision);
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        if ((feedbackLeft || feedbackRight) && _forceFeedback && _rigidbody != null)
        {
            _rigidbody.AddForceAtPosition(impulse * _feedbackForcePower, point, ForceMode.Impulse);
        }

        if (_soundFeedback && _hitSound != null)
        {
            var source = _audioManager.PlaySound(_hitSound, point);
            if (source != null)
            {
                // An impulse of length 2 at power 0.3 scales the volume by 0.6; the clamp means a
                // hard hit cannot exceed the source's own volume.
                source.Volume *= Math.Clamp(impulse.Length() * _soundPower, 0f, 1f);
            }
        }
    }
}
