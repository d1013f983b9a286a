using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// A hand grenade. With it in the right hand the hit button pulls the pin and throws it; once it has left the hand
/// it explodes after five seconds of real time: every character whose root lies within 3 m is knocked out and blown
/// outward, every body within 10 m gets one explosion impulse, and the grenade goes back to its pool. A grenade
/// that leaves the scene before its blast (the level reset, say) takes its pending blast with it.
/// </summary>
public sealed class Grenade : Component, IUsableItem
{
    public Pickup? _pickup;
    public GripBase? _mainGrip;
    public SceneObject? _pinGrip;
    public SceneObject? _pin;
    public Sound? _pinTriggerSound;
    public Sound? _explosionSound;
    public ParticlesTypes? _explosionType;
    public float _explosionTimer = 5f;
    public float _explosionForce = 10f;
    public float _explosionRadius = 10f;
    public float _explosionForceActor = 20f;
    public float _explosionRadiusActor = 3f;
    public int _explosionLayermask = ~0;
    private readonly Collider[] _colliders = new Collider[100];
    private readonly List<Rigidbody> _rigidbodies = new();
    private Transform _transform = null!;
    private bool _isActivated;
    private bool _isUngrabbed;
    private Tween? _pending;
    private Action<ActorPoolingItem>? _blastActor;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private ActorPooling _actorPooling = null!;

    public bool IsActivated => _isActivated;

    public bool IsCounting => _pending != null;

    /// <summary>Bodies the last blast pushed.</summary>
    public IReadOnlyList<Rigidbody> Blasted => _rigidbodies;

    public void Use() => TriggerPin();

    public void TriggerPin()
    {
        if (_mainGrip == null || !_mainGrip.IsGrabbedRight)
        {
            return;
        }

        _isActivated = true;
        _handsGrabber.Throw();
        _pinGrip?.SetActive(false);
        _pin?.SetActive(false);
        _audioManager.PlaySound(_pinTriggerSound, _transform.Position);
    }

    public void OnUngrab()
    {
        if (!_isActivated || _isUngrabbed)
        {
            return;
        }

        _isUngrabbed = true;
        _pending = Tweens.DelayedCall(Host, _explosionTimer, Explosion, unscaledTime: true);
    }

    public void Explosion()
    {
        _pending = null;
        _actorPooling.ForEachBusyActor(_blastActor ??= BlastActor);
        _audioManager.PlaySound(_explosionSound, _transform.Position);
        if (_explosionType != null)
        {
            _particlesPooling.TryPlay(_explosionType, out _, _transform.Position, _transform.Rotation, null);
        }

        ExplodeNonAlloc();
        SceneObject.SetActive(false);
    }

    public void ExplodeNonAlloc()
    {
        _rigidbodies.Clear();
        var count = PhysicsWorld.Of(Host).OverlapSphereNonAlloc(_transform.Position, _explosionRadius, _colliders, _explosionLayermask, QueryTriggerInteraction.UseGlobal);
        for (var i = 0; i < count; i++)
        {
            var body = _colliders[i].AttachedRigidbody;
            if (body != null && !_rigidbodies.Contains(body))
            {
                _rigidbodies.Add(body);
            }
        }

        foreach (var body in _rigidbodies)
        {
            body.AddExplosionForce(_explosionForce, _transform.Position, _explosionRadius, 0f, ForceMode.Impulse);
        }
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _pickup ??= GetComponent<Pickup>();
        _mainGrip ??= _pickup?.MainGrip;
    }

    protected override void OnEnable()
    {
        _isActivated = false;
        _isUngrabbed = false;
        _pinGrip?.SetActive(true);
        _pin?.SetActive(true);
        if (_mainGrip != null)
        {
            _mainGrip.OnUngrab += OnUngrab;
        }
    }

    protected override void OnDisable()
    {
        if (_mainGrip != null)
        {
            _mainGrip.OnUngrab -= OnUngrab;
        }

        // The blast belongs to this throw: a grenade sent back to its pool first must not blow up where it was, nor
        // with whoever claims it next.
        _pending?.Kill();
        _pending = null;
    }

    private void BlastActor(ActorPoolingItem item)
    {
        var actor = item.ActorBase;
        var installer = actor?.ActorInstaller;
        var root = installer?.GetModule<AnimatorModule>()?.Root;
        if (installer == null || root == null || Vector3.Distance(root.Position, _transform.Position) >= _explosionRadiusActor)
        {
            return;
        }

        var machine = installer.GetModule<StateMachineModule>();
        if (machine != null && !machine.IsState(ActorStates.Knockout))
        {
            machine.ChangeState(ActorStates.Knockout);
        }

        installer.GetModule<RagdollModule>()?.PlivetMixer.Explosion(_transform.Position, _explosionRadiusActor, -_explosionForceActor, ForceMode.VelocityChange);
    }
}
