using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A dropping that can be picked up and thrown. Any contact with a body carrying a hit receiver hits it (with no
/// impulse) and bursts the dropping; any other contact bursts it at an impulse of <see cref="_triggerImpulse"/> or
/// more. A held or socketed dropping never bursts: the burst plays the splash and the sound and sends it back to its
/// pool.
/// </summary>
public sealed class Shit : Component, ICollisionEnterHandler
{
    public float _triggerImpulse = 1f;
    public ParticlesTypes? _particles;
    public Sound? _sound;
    public Pickup? _pickup;
    public Socketable? _socketable;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    /// <summary>Bursts since creation.</summary>
    public int Bursts { get; private set; }

    public void OnCollisionEnter(Collision collision)
    {
        var receiver = collision.Rigidbody?.SceneObject.GetComponent<HitRecieverBase>();
        if (receiver != null)
        {
            var root = _pickup?.Rigidbody;
            receiver.Hit(SceneObject, root != null ? root.Position : Transform.Position, Vector3.Zero);
        }
        else if (collision.Impulse.Length() < _triggerImpulse)
        {
            return;
        }

        Burst();
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _socketable ??= GetComponent<Socketable>();
    }

    private void Burst()
    {
        if ((_pickup != null && _pickup.CheckIsGrabbed()) || (_socketable != null && _socketable.IsAttached) || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var position = Transform.Position;
        if (_particles != null)
        {
            _particlesPooling.TryPlay(_particles, out _, position, Quaternion.Identity, null);
        }

        _audioManager.PlaySound(_sound, position);
        Bursts++;
        SceneObject.SetActive(false);
    }
}
