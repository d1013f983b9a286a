using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.VR;

/// <summary>
/// A bee hovering around its hive: it keeps its back to the hive and, at most once per <see cref="_damagePeriod"/>,
/// stings a body that comes between it and the hive closer than <see cref="_damageDistance"/>: the bee recoils, the
/// body is pushed along the bee's head and its hit receiver is told. The hive itself is never stung.
/// </summary>
public sealed class Bee : Component
{
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public InsectFly? _insectFly;
    public Pickup? _pickup;
    public SkinnedMeshRenderer? _skin;
    public float _damageDistance = 0.1f;
    public float _damagePeriod = 1f;
    public float _beeImpulse = 1f;
    public float _clientImpulse = 10f;
    public Beehive? _beehive;
    public Transform? _head;

    private float _damageTimer;
    private RaycastHit _hit;
    private bool _hasHit;

    /// <summary>Stings given since creation.</summary>
    public int Stings { get; private set; }

    public Beehive? Beehive => _beehive;

    public void SetBeehive(Beehive beehive)
    {
        _beehive = beehive;
        if (_insectFly != null)
        {
            _insectFly.AttachedTo = beehive.Transform;
        }

        if (!beehive.Bees.Contains(this))
        {
            beehive.Bees.Add(this);
        }

        // It hovers round the hive's centre: it passes through the hive instead of bumping on it.
        foreach (var mine in SceneObject.GetComponentsInChildren<Collider>())
        {
            foreach (var theirs in beehive.SceneObject.GetComponentsInChildren<Collider>())
            {
                Physics.IgnoreCollision(mine, theirs, true);
            }
        }
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        _insectFly ??= GetComponent<InsectFly>();
        _pickup ??= GetComponent<Pickup>();
    }

    protected override void OnDisable() => _beehive?.Bees.Remove(this);

    protected override void OnFixedUpdate()
    {
        var body = _rigidbody;
        if (body == null || _insectFly == null)
        {
            return;
        }

        var anchor = _insectFly.AttachedTo;
        if (anchor != null)
        {
            body.AngularVelocity = Vector3.Zero;
            var d = anchor.Position - body.Position;
            _hasHit = d.LengthSquared() > 1e-10f && PhysicsWorld.Of(Host).Raycast(body.Position, d, out _hit);
            if (_hasHit)
            {
                var rotation = Quat.LookRotation(_transform!.Forward, -d);
                _transform.Rotation = rotation;
                body.Rotation = rotation;
            }
        }

        if (_head == null || (_pickup != null && _pickup.CheckIsGrabbed()))
        {
            return;
        }

        if (_damageTimer > 0f)
        {
            _damageTimer -= Time.FixedDeltaTime;
            return;
        }

        _damageTimer = _damagePeriod;
        var victim = _hasHit ? _hit.Collider?.AttachedRigidbody : null;
        if (victim == null || !(_hit.Distance < _damageDistance) || (_beehive != null && victim == _beehive.Rigidbody))
        {
            return;
        }

        var u = _head.Position - _transform!.Position;
        u = u.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(u);
        body.AddForce(-u * _beeImpulse, ForceMode.VelocityChange);
        victim.AddForceAtPosition(u * _clientImpulse, _hit.Point, ForceMode.VelocityChange);
        victim.SceneObject.GetComponent<HitRecieverBase>()?.Hit(null, _hit.Point, u * _clientImpulse);
        Stings++;
        if (_skin != null)
        {
            var skin = _skin;
            skin.SetBlendShapeWeight(0, 100f);
            Tweens.To(Host, () => skin.GetBlendShapeWeight(0), w => skin.SetBlendShapeWeight(0, w), 0f, 0.2f * _damagePeriod).SetLink(this);
        }
    }
}
