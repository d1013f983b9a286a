using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>A body that a blow moves: each hit its receiver reports pushes the body at the hit point along the hit (a lever punched over).</summary>
public sealed class HitPush : Component
{
    public HitRecieverBase? _hitReciever;
    public Rigidbody? _rigidbody;
    public float _impulseMultiplier = 0.2f;

    public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        var push = impulse * _impulseMultiplier;
        if (_rigidbody != null && float.IsFinite(push.X + push.Y + push.Z))
        {
            _rigidbody.AddForceAtPosition(push, point, ForceMode.Impulse);
        }
    }

    protected override void OnCreate()
    {
        _hitReciever ??= GetComponent<HitRecieverBase>();
        _rigidbody ??= GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        if (_hitReciever != null)
        {
            _hitReciever.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_hitReciever != null)
        {
            _hitReciever.OnHit -= OnHit;
        }
    }
}
