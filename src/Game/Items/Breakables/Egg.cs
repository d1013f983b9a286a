using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// An egg: a contact harder than <see cref="BrakeImpulse"/> against one of its layers breaks it, unless it is held or
/// sits in a socket; it splats (effect and sound a little off the surface), the hand that held it lets go, and it goes
/// back to its pool. A character's throw breaks it when it hits the player.
/// </summary>
public sealed class Egg : Component, IBreakable
{
    public GripBase? Grip;
    public int Layers = ~0;
    public float BrakeImpulse = 2f;
    public float NormalOffset = 0.1f;
    public Pickup? Pickup;
    public Socketable? Socketable;
    public ParticlesTypes? BreakParticlesType;
    public Sound? BreakSound;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public void OnContact(Collision collision)
    {
        if ((Grip != null && Grip.IsGrabbed) || (Socketable != null && Socketable.IsAttached))
        {
            return;
        }

        var impulse = collision.Impulse.LengthSquared();
        if (!(impulse > BrakeImpulse * BrakeImpulse) || !Utilities.Contains(Layers, collision.Collider.SceneObject.Layer))
        {
            return;
        }

        // A contact a fast sweep began and ended within one step keeps no points: the splat is where the egg is.
        if (collision.ContactCount == 0)
        {
            var normal = ItemRays.Direction(collision.Impulse);
            Break(Transform.Position + (normal * NormalOffset), normal);
            return;
        }

        var contact = collision.GetContact(0);
        Break(contact.Point + (contact.Normal * NormalOffset), contact.Normal);
    }

    public void Break() => Break(Transform.Position, Vector3.Zero);

    public void Break(Vector3 particlePos, Vector3 particleVelocity)
    {
        if (Grip != null && Grip.IsGrabbed)
        {
            _handsGrabber.Drop(Grip.IsGrabbedLeft ? HandType.Left : HandType.Right);
        }

        if (BreakParticlesType != null)
        {
            _particlesPooling.TryPlay(BreakParticlesType, out _, particlePos, Quaternion.Identity, null);
        }

        _audioManager.PlaySound(BreakSound, particlePos);
        SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        Pickup ??= GetComponent<Pickup>();
        Socketable ??= GetComponent<Socketable>();
        Grip ??= Pickup?.MainGrip;
        if (Pickup != null)
        {
            Pickup.CollisionEnter += OnContact;
        }
    }

    protected override void OnDestroy()
    {
        if (Pickup != null)
        {
            Pickup.CollisionEnter -= OnContact;
        }
    }
}
