using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>A physical hand's contact handler: reports every contact, then runs the hit handling with this hand's feedback.</summary>
public class HandPhysical : HitImpactBase
{
    public HandType _handType;

    private Action<Collision>? _collisionEnter;

    public HandPhysical() => _hitImpulseThreshold = 1f;

    public event Action<Collision>? CollisionEnter
    {
        add => _collisionEnter += value;
        remove => _collisionEnter -= value;
    }

    public HandType HandType => _handType;

    protected override void OnContact(Collision collision)
    {
        _collisionEnter?.Invoke(collision);
        DoHit(collision, _handType == HandType.Left, _handType == HandType.Right);
    }
}
