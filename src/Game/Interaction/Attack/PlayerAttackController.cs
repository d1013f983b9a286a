using System.Numerics;
using _Sources.Scripts.Records;
using Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace _Sources.Scripts.Player;

/// <summary>
/// Delivers the player's melee hit (every hit receiver in a cone in front of the hit origin) and the airborne attack
/// (a trigger contact of the controller while the body is in the air).
/// </summary>
public class PlayerAttackController : Component, ITriggerEnterHandler
{
    public const int MaxResults = 30;

    public NonVrLocomotion? playerLocomotion;

    [Inject]
    public PlayerCombatSettings? combatSettings;

    public Transform? hitOrigin;
    public float radius = 1f;
    public float angle = 60f;
    public int hitMask = ~0;

    private readonly Collider[] _results = new Collider[MaxResults];

    /// <summary>The melee hit; <paramref name="pickup"/> is the held item or null.</summary>
    public void DoHit(Pickup? pickup)
    {
        var origin = hitOrigin ?? Transform;
        var world = PhysicsWorld.Of(Host);
        var count = world.OverlapSphereNonAlloc(origin.Position, radius, _results, hitMask);
        var source = pickup != null && !pickup.IsDestroyed ? pickup.SceneObject : SceneObject;
        var hitForce = Settings.HitForce;
        var cos = MathF.Cos(angle * MathF.PI / 180f);
        for (var i = 0; i < count; i++)
        {
            var collider = _results[i];
            _results[i] = null!;
            if (collider == null || collider.IsDestroyed || !TryGetReceiver(collider, out var receiver))
            {
                continue;
            }

            var direction = Direction(origin.Position, collider.Transform.Position);
            if (Vector3.Dot(direction, origin.Forward) >= cos)
            {
                receiver.Hit(source, origin.Position + direction, direction * hitForce);
            }
        }
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => OnAirborneContact(other);

    /// <summary>The airborne attack on a trigger contact with <paramref name="other"/>.</summary>
    public void OnAirborneContact(Collider other)
    {
        if (other == null || other.IsDestroyed || playerLocomotion == null || playerLocomotion.IsGrounded || playerLocomotion.IsClimbing)
        {
            return;
        }

        if (!TryGetReceiver(other, out var receiver))
        {
            return;
        }

        var actor = other.GetComponentInParent<ActorInstaller>();
        if (actor == null)
        {
            var direction = Direction(Transform.Position, other.Transform.Position);
            var origin = hitOrigin ?? Transform;
            receiver.Hit(SceneObject, origin.Position + direction, global::Interaction.PlayerBody.GetVelocity(playerLocomotion) * Settings.JumpHitForce);
            return;
        }

        var machine = actor.GetModule<StateMachineModule>();
        if (machine != null && machine.CanChangeTo(ActorStates.Knockout))
        {
            machine.ChangeState(ActorStates.Knockout);
        }
    }

    protected override void OnCreate() => playerLocomotion ??= GetComponentInParent<NonVrLocomotion>();

    private PlayerCombatSettings Settings => combatSettings ??= new PlayerCombatSettings();

    /// <summary>A collider counts when its own object has a hit receiver and, when it belongs to a body, that body's object has one too.</summary>
    private static bool TryGetReceiver(Collider collider, out HitRecieverBase receiver)
    {
        receiver = collider.GetComponent<HitRecieverBase>()!;
        if (receiver == null)
        {
            return false;
        }

        var body = collider.AttachedRigidbody;
        return body == null || body.GetComponent<HitRecieverBase>() != null;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= 1e-5f ? Vector3.Zero : delta / length;
    }
}
