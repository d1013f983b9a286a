using System.Numerics;
using GeneralTools;
using VLQ;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// The knock-out banana. Whenever the free banana (not held, not kinematic while pulled to the hand) touches one of a
/// character's listed body parts, that character's <see cref="BananaEffectorModule"/> knocks it out and pulls its
/// ragdoll in; the banana reports the hit with its kind to the quest hub, bounces off, plays its sound and leaves
/// (back to its pool) in the first frame at least half a second later. Its contact handler runs also while the
/// component is disabled (the closed peel of an opening banana); only the countdown needs it enabled.
/// </summary>
public sealed class Banana : Component
{
    public int _layers = ~0;
    public float _bananaImpulse = 5f;
    public float _deactivateTime = 0.5f;
    public Rigidbody? _rigidbody;
    public Pickup? _pickup;
    public PickupPoolingItem? _pickupPoolingItem;
    public Sound? _sound;
    private bool _wasUsed;
    private Transform _transform = null!;
    private float _deactivateTimer = float.MaxValue;

    [Inject]
    private AudioManager _audioManager = null!;

    public bool WasUsed => _wasUsed;

    /// <summary>Handles one contact of the banana's body (subscribed to its pickup's contacts on creation).</summary>
    public void OnContact(Collision collision)
    {
        // A banana handed over (let go into a character's hand or mouth) sits in a socket: it feeds, it does not hit.
        if (_wasUsed || (_pickup != null && _pickup.CheckIsGrabbed()) || (_rigidbody != null && _rigidbody.IsKinematic)
            || (_pickupPoolingItem?.Socketable is { } socketable && (socketable.IsAttached || socketable.IsHovered)))
        {
            return;
        }

        var body = collision.Rigidbody;
        if (body == null || !Utilities.Contains(_layers, body.SceneObject.Layer))
        {
            return;
        }

        var installer = ActorPart.InstallerOf(body.SceneObject);
        var effector = installer?.GetModule<BananaEffectorModule>();
        if (effector == null || !effector.TryKnockout(body, _transform.Position))
        {
            return;
        }

        if (_pickupPoolingItem?.ItemType is { } kind && installer!.SceneObject.GetComponentInChildren<TaskHitListenerModule>(includeInactive: true) is { } listener)
        {
            listener.InvokeHitEvent(kind);
        }

        _wasUsed = true;
        _deactivateTimer = 0f;
        var direction = ItemRays.Direction(body.Velocity);
        _rigidbody?.AddForce((direction + Vector3.UnitY) * _bananaImpulse, ForceMode.VelocityChange);
        _audioManager.PlaySound(_sound, _transform.Position);
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        _pickup ??= GetComponent<Pickup>();
        _pickupPoolingItem ??= GetComponent<PickupPoolingItem>();
        if (_pickup != null)
        {
            _pickup.CollisionEnter += OnContact;
        }
    }

    protected override void OnDestroy()
    {
        if (_pickup != null)
        {
            _pickup.CollisionEnter -= OnContact;
        }
    }

    protected override void OnEnable()
    {
        _wasUsed = false;
        _deactivateTimer = float.MaxValue;
    }

    protected override void OnUpdate()
    {
        if (!_wasUsed)
        {
            return;
        }

        if (_deactivateTimer < _deactivateTime)
        {
            _deactivateTimer += Time.DeltaTime;
            return;
        }

        SceneObject.SetActive(false);
    }
}
