/*
 * Turns socket events into a timed flight. While enabled, the component listens to its socketable:
 * OnAttach locks the socket, looks for a wearer and prepares the flight, and OnFixedUpdate then
 * pushes the ragdoll and counts the time. When the time is up it asks the socket to let go, and
 * the resulting OnUnattach call undoes what OnAttach set up. _wasActivated gates the whole cycle,
 * and _socket and _actorBase carry what has to be restored from one handler to the other.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A jetpack. Snapped into a character's jetpack socket it knocks the wearer out and keeps it out, lights two
/// flames and for <see cref="_duration"/> seconds pushes the ragdoll up along a wandering direction; then the socket
/// lets it go (and may be emptied by hand again), the flames stop and the character may stand up. In a socket of no
/// character it flies nobody and leaves after the same time.
/// </summary>
public sealed class Jetpack : Component
{
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public Socketable? _socketable;
    public ParticlesTypes? _fireParticlesType;
    public Sound? _fireStartSound;
    public float _duration = 10f;
    public float _directionChangePeriod = 0.5f;
    public float _force = 100f;
    public float _flyDirectionRandomness = 0.7f;
    public float _flyDirectionUp = 0.5f;
    public Transform? _firePointLeft;
    public Transform? _firePointRight;
    /// <summary>
    /// OnAttach does not reset this timer or _direction, so a later flight goes on from where the
    /// last one stopped. _direction stays zero until the first draw.
    /// </summary>
    private float _directionChangeTimer;
    private float _deactivateTimer;
    private Vector3 _direction;
    private bool _wasActivated;
    private ActorBase? _actorBase;
    private RagdollModule? _actorRagdollModule;
    private ISocket? _socket;
    private bool _socketCouldUnattach;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public bool WasActivated => _wasActivated;

    public ActorBase? Wearer => _actorBase;

    /// <summary>The push direction for a drawn direction, the jetpack's up axis and the two weights.</summary>
    public static Vector3 PushDirection(Vector3 direction, Vector3 up, float randomness, float upWeight)
    {
        var d = ItemRays.Direction(direction);
        var r = Math.Clamp(randomness, 0f, 1f);
        var u = Math.Clamp(upWeight, 0f, 1f);
        // Two blends: first from the up axis towards the drawn direction, then towards world up.
        // With up (0, 1, 0), direction (1, 0, 0) and weights 0.7 and 0.5, a is (0.7, 0.3, 0) and b
        // is (0.35, 0.65, 0).
        var a = up + ((d - up) * r);
        var b = a + ((Vector3.UnitY - a) * u);
        return ItemRays.Direction(b);
    }

    /// <summary>A new wandering direction from <paramref name="random"/>, each component in [-1, 1].</summary>
    public static Vector3 DrawDirection(RandomSource random) => new(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));

    public void OnAttach()
    {
        // A second attach during a flight must not get through: it would save the CanUnattach
        // value this code has already set to false, and OnUnattach would then restore the lock
        // instead of lifting it.
        if (_wasActivated || _socketable == null)
        {
            return;
        }

        _wasActivated = true;
        _socket = _socketable.LastSocket;
        _deactivateTimer = 0f;
        _actorBase = null;
        _actorRagdollModule = null;
        if (_socket != null)
        {
            _socketCouldUnattach = _socket.CanUnattach;
            _socket.CanUnattach = false;
        }

        // Without a wearer the method ends just below, but _wasActivated is already true, so the
        // countdown in OnFixedUpdate still runs and releases the socket.
        _actorBase = _socket?.Transform.SceneObject.GetComponentInParent<ActorBase>();
        if (_actorBase == null)
        {
            return;
        }

        _actorBase.ActorInstaller?.GetModule<StateMachineModule>()?.ChangeState(ActorStates.Knockout);
        _actorRagdollModule = _actorBase.ActorInstaller?.GetModule<RagdollModule>();
        var id = InstanceId;
        if (_fireParticlesType != null)
        {
            // Each flame is locked under its own key, id for the left and id + 1 for the right.
            // OnUnattach has to use the same two keys and the same particle type to stop them.
            _particlesPooling.TryPlayWithLock(id, _fireParticlesType, out _, _firePointLeft, true);
            _particlesPooling.TryPlayWithLock(id + 1, _fireParticlesType, out _, _firePointRight, true);
        }

        _audioManager.PlaySound(_fireStartSound, _transform);
        _actorBase.SetTemp(ActorTempValues.EndlessKnockout, true);
    }

    public void OnUnattach()
    {
        _wasActivated = false;
        var id = InstanceId;
        if (_fireParticlesType != null)
        {
            _particlesPooling.TryStopWithUnlock(id, _fireParticlesType);
            _particlesPooling.TryStopWithUnlock(id + 1, _fireParticlesType);
        }

        // The reference itself is kept, so Wearer still returns the last wearer until the next
        // OnAttach.
        _actorBase?.SetTemp(ActorTempValues.EndlessKnockout, false);
        if (_socket != null)
        {
            _socket.CanUnattach = _socketCouldUnattach;
            _socket = null;
        }
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        _socketable ??= GetComponent<Socketable>();
    }

    protected override void OnEnable()
    {
        if (_socketable != null)
        {
            _socketable.OnAttach += OnAttach;
            _socketable.OnUnattach += OnUnattach;
        }
    }

    protected override void OnDisable()
    {
        if (_socketable != null)
        {
            _socketable.OnAttach -= OnAttach;
            _socketable.OnUnattach -= OnUnattach;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_wasActivated)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (_actorRagdollModule != null)
        {
            if (_directionChangeTimer < _directionChangePeriod)
            {
                _directionChangeTimer += dt;
            }
            else
            {
                _directionChangeTimer = 0f;
                _direction = DrawDirection(GameRandom.Of(Host));
            }

            var push = PushDirection(_direction, _transform!.Up, _flyDirectionRandomness, _flyDirectionUp);
            // Acceleration mode makes the push independent of the ragdoll's mass, so _force acts
            // as an acceleration.
            _actorRagdollModule.PlivetMixer.AddForce(push * _force, _transform.Position, ForceMode.Acceleration);
        }

        if (_deactivateTimer < _duration)
        {
            _deactivateTimer += dt;
        }
        else
        {
            // Asked again on each physics step until OnUnattach clears _wasActivated, so cleanup
            // belongs in that handler and not here.
            _socket?.ForceUnattach(false);
        }
    }
}
