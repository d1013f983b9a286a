using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

/// <summary>
/// A gun that fires one straight shot per call: a 100 m ray from the origin along the direction on the given layers,
/// trigger colliders ignored. A struck rigid body is pushed along the shot at the hit point, its hit receiver is hit,
/// and a character that owns it is knocked out where its state machine allows; every hit leaves a decal and is handed
/// to the caller.
/// </summary>
public sealed class Pistol : Component
{
    public const float Range = 100f;

    /// <summary>Where a shot starts, along its forward axis.</summary>
    public Transform? shotOrigin;

    public float hitImpulse = 5f;

    /// <summary>Seconds between shots when the pistol fires by itself.</summary>
    public float automaticPeriod = 0.3f;

    public ParticlesTypes? _shotParticles;
    public ParticlesTypes? _decalParticles;

    private float _automaticTimer;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    /// <summary>Seconds until the automatic fire may shoot again.</summary>
    public float AutomaticTimer => _automaticTimer;

    public Transform ShotOrigin => shotOrigin ?? Transform;

    public void Shoot(Vector3 origin, Vector3 direction, int layerMask, Action<RaycastHit>? onHit)
    {
        _automaticTimer = automaticPeriod;
        if (_shotParticles != null)
        {
            _particlesPooling.TryPlay(_shotParticles, out _, origin, Quat.LookRotation(direction.LengthSquared() > 0f ? direction : ShotOrigin.Forward), null);
        }

        var length = direction.Length();
        if (length <= 0.00001f || !PhysicsWorld.Of(Host).Raycast(origin, direction / length, out var hit, Range, layerMask, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var along = direction / length;
        if (hit.Rigidbody is { } body)
        {
            body.AddForceAtPosition(along * hitImpulse, hit.Point, ForceMode.VelocityChange);
            hit.Collider.SceneObject.GetComponentInParent<HitReciever>()?.Hit(SceneObject, hit.Point, along * hitImpulse);
            var machine = hit.Collider.SceneObject.GetComponentInParent<ActorInstaller>()?.GetModule<StateMachineModule>();
            if (machine != null && machine.CanChangeTo(ActorStates.Knockout))
            {
                machine.ChangeState(ActorStates.Knockout);
            }
        }

        if (_decalParticles != null)
        {
            _particlesPooling.TryPlay(_decalParticles, out _, hit.Point + (hit.Normal * 0.001f), Quat.LookRotation(hit.Normal), null);
        }

        onHit?.Invoke(hit);
    }

    protected override void OnUpdate()
    {
        if (_automaticTimer > 0f)
        {
            _automaticTimer -= Time.DeltaTime;
        }
    }
}
