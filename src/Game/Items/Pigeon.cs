/*
 * Fires volleys of pooled droppings from a hand-held bird. Use calls Shoot and then plays the
 * haptic pulse; Shoot plays the effects, draws a count, and for each dropping takes a pooled item,
 * places it at ShotOrigin, turns it by Spread and launches it. The recoil comes last, once per
 * volley. OnCreate fills in references left unset, including the colliders that Shoot keeps from
 * touching the droppings.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A pigeon held like a gun: each press drops a volley of one or two pooled droppings from its tail, each turned a
/// little at random and flung out along its own forward axis, then the bird kicks back.
/// </summary>
public sealed class Pigeon : Component, IUsableItem
{
    public Pickup? _pickup;
    public Rigidbody? _rigidbody;
    public Transform? _shotOrigin;
    public float _recoilImpulse = 0.3f;
    public float _hapticForce = 0.4f;
    public float _hapticDuration = 0.1f;
    public Sound? _shotSound;
    public ParticlesTypes? _shotEffectType;
    public PickupTypes? _poopType;
    public float _minPoopImpulse = 2f;
    public float _maxPoopImpulse = 5f;
    public int _minPoopCount = 1;
    /// <summary>
    /// Exclusive upper bound: 1 and 3 give one or two droppings.
    /// </summary>
    public int _maxPoopCount = 3;
    public float _poopAngleRange = 1f;
    public Collider[] _colliders = Array.Empty<Collider>();

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public Transform ShotOrigin => _shotOrigin ?? Transform;

    /// <summary>How many droppings the last volley drew (some may have found no free dropping).</summary>
    public int LastVolley { get; private set; }

    public void Use()
    {
        Shoot();
        _pickup?.PlayHaptic(_hapticForce, _hapticDuration);
    }

    public void Shoot()
    {
        var origin = ShotOrigin;
        _audioManager.PlaySound(_shotSound, _rigidbody != null ? _rigidbody.Position : origin.Position);
        if (_shotEffectType != null)
        {
            _particlesPooling.TryPlay(_shotEffectType, out _, origin, true);
        }

        var count = GameRandom.Of(Host).Range(_minPoopCount, _maxPoopCount);
        LastVolley = count;
        for (var i = 0; i < count; i++)
        {
            if (_poopType == null || !_pickupPooling.TryGet(_poopType, out var poop, true) || poop == null)
            {
                // No free dropping skips just this one; the rest of the volley and the recoil
                // still follow.
                continue;
            }

            var t = poop.Transform;
            // Detached from any parent before it is placed, so the dropping does not move along
            // with one.
            t.SetParent(null, true);
            t.Position = origin.Position;
            var euler = Quat.ToEuler(origin.Rotation);
            // Each axis gets its own draw: with a range of 1, angles of (0, 90, 0) may become
            // (0.4, 89.3, -0.8).
            euler += new Vector3(Spread(), Spread(), Spread());
            t.Rotation = Quat.Euler(euler.X, euler.Y, euler.Z);
            var body = poop.Pickup?.Rigidbody ?? poop.SceneObject.GetComponent<Rigidbody>();
            var own = poop.Pickup?.Colliders;
            foreach (var mine in _colliders)
            {
                if (own == null)
                {
                    break;
                }

                // The dropping starts at the bird's own tail, where contact with these colliders
                // would throw both off course.
                global::Interaction.InteractionMath.IgnoreCollision(mine, own, true);
            }

            if (body != null)
            {
                // A pooled body may still carry motion from its last use, and the launch below
                // adds to the velocity instead of replacing it.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                // VelocityChange leaves mass out, so the drawn value is the launch speed itself,
                // along the dropping's already turned forward axis.
                body.AddForce(t.Forward * GameRandom.Of(Host).Range(_minPoopImpulse, _maxPoopImpulse), ForceMode.VelocityChange);
            }
        }

        // Pushes at the tail and not at the centre of mass, so the kick can also turn the bird.
        _rigidbody?.AddForceAtPosition(-origin.Forward * _recoilImpulse, origin.Position, ForceMode.Impulse);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody ??= GetComponent<Rigidbody>();
        // Colliders set beforehand are kept; the search through the children runs only for an
        // empty list.
        if (_colliders.Length == 0)
        {
            _colliders = SceneObject.GetComponentsInChildren<Collider>().ToArray();
        }
    }

    private float Spread() => GameRandom.Of(Host).Range(-_poopAngleRange, _poopAngleRange);
}
