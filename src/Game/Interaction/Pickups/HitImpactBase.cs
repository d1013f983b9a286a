using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Base of everything that reports its impacts: a contact whose impulse is above the threshold raises
/// <see cref="Hit"/>, at most once per 0.2 s.
/// </summary>
public abstract class HitImpactBase : Component, ICollisionEnterHandler
{
    public const float HitCooldown = 0.2f;

    public Rigidbody? _rigidbody;
    public float _hitImpulseThreshold = 1f;
    private float _lastHitTime;

    public event Action<Collision>? Hit;

    public float LastHitTime => _lastHitTime;

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <summary>The contact handler, called by the physics engine at the start of each contact.</summary>
    protected virtual void OnContact(Collision collision)
    {
    }

    protected void DoHit(Collision collision, bool feedbackLeft, bool feedbackRight)
    {
        var threshold = _hitImpulseThreshold;
        if (collision.Impulse.LengthSquared() > threshold * threshold && Time.Time > _lastHitTime + HitCooldown)
        {
            _lastHitTime = Time.Time;
            Hit?.Invoke(collision);
        }
    }

    /// <summary>Authoring reset: the body on the same object.</summary>
    public virtual void Reset() => _rigidbody = GetComponent<Rigidbody>();
}
