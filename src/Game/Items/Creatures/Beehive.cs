using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.VR;

/// <summary>
/// A beehive that releases bees when shaken: every <see cref="_spawnPeriod"/> seconds of shaking above
/// <see cref="_sensetive"/> m/s² (time spent calm counts back down, never below zero) a bee crawls out of a hole and
/// joins the hive's bees, at most <see cref="_maxBeeCount"/> of them (a new one replaces the oldest). The hum swells
/// with the shaking.
/// </summary>
public sealed class Beehive : Component
{
    public Transform[] _holes = Array.Empty<Transform>();
    public Transform? _previewBeeTransform;
    public float _previewDuration = 0.4f;
    public Rigidbody? _rigidbody;
    public Pickup? _pickup;
    public float _sensetive = 100f;
    public float _spawnPeriod = 3f;
    public int _maxBeeCount = 10;
    public Transform? _spawnTransform;
    public PickupTypes? _beeType;
    public Sound? _beehiveSoundLoop;

    /// <summary>Placed, it hangs where it is (kinematic) until a hand first takes it.</summary>
    public bool _hangsUntilGrabbed;

    private readonly List<Bee> _bees = new();
    private Vector3 _velocityPrevious;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _spawnTimer;
    private bool _isBusy;
    private AudioSource? _audioSource;
    private bool _hanging;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    /// <summary>The hive's bees, oldest first.</summary>
    public List<Bee> Bees => _bees;

    public Rigidbody? Rigidbody => _rigidbody;

    public float SpawnTimer => _spawnTimer;

    /// <summary>Whether it still hangs where it was placed.</summary>
    public bool IsHanging => _hanging;

    /// <summary>Bees released since creation.</summary>
    public int Released { get; private set; }

    /// <summary>The hum's volume at the latest step.</summary>
    public float HumVolume { get; private set; }

    /// <summary>Lets the hive off its hook: from now on it falls and swings as a free body.</summary>
    public void Unhang() => _hanging = false;

    public void SpawnBee()
    {
        if (!_isBusy)
        {
            StartRoutine(Release());
        }
    }

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _pickup ??= GetComponent<Pickup>();
        _previewBeeTransform?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _isBusy = false;
        _hasLastPosition = false;
        _velocityPrevious = Vector3.Zero;
        _hanging = _hangsUntilGrabbed;
        _audioSource = _audioManager.PlaySound(_beehiveSoundLoop, Transform);
        if (_audioSource != null)
        {
            _audioSource.Loop = true;
            _audioSource.Volume = 0f;
        }
    }

    protected override void OnDisable()
    {
        if (_audioSource != null)
        {
            _audioManager.TryStopSource(_audioSource);
            _audioSource = null;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_rigidbody == null)
        {
            return;
        }

        if (_hanging)
        {
            if (_pickup != null && _pickup.CheckIsGrabbed())
            {
                Unhang();
            }
            else if (!_rigidbody.IsKinematic)
            {
                _rigidbody.IsKinematic = true;
            }
        }

        var dt = Time.FixedDeltaTime;
        var velocity = Velocity(dt);
        var a = ((velocity - _velocityPrevious) / dt).Length();
        _velocityPrevious = velocity;
        if (a > _sensetive)
        {
            if (_spawnTimer < _spawnPeriod)
            {
                _spawnTimer += dt;
            }
            else
            {
                SpawnBee();
                _spawnTimer = 0f;
            }
        }
        else if (_spawnTimer > 0f)
        {
            // Calm time counts the shaking back down, to zero at the least: below it the hive would stop listening.
            _spawnTimer = MathF.Max(0f, _spawnTimer - dt);
        }

        var k = Math.Clamp(a / (_sensetive * 10f), 0f, 1f);
        HumVolume = k * k;
        if (_audioSource != null)
        {
            _audioSource.Volume = HumVolume;
        }
    }

    // A held hive is kinematic and carried by the hand, so its body reports no velocity of its own: the hand's shaking
    // is how far it carried the hive over the step.
    private Vector3 Velocity(float dt)
    {
        var body = _rigidbody!;
        var position = body.Position;
        var velocity = body.IsKinematic && _hasLastPosition && dt > 0f ? (position - _lastPosition) / dt : body.Velocity;
        _lastPosition = position;
        _hasLastPosition = true;
        return velocity;
    }

    private IEnumerator Release()
    {
        _isBusy = true;
        if (_holes.Length > 0 && _previewBeeTransform != null)
        {
            // A bee crawls out of a hole.
            var hole = _holes[GameRandom.Of(Host).Range(0, _holes.Length)];
            var preview = _previewBeeTransform;
            preview.SetPositionAndRotation(hole.Position, hole.Rotation);
            preview.SceneObject.SetActive(true);
            var crawl = preview.TweenPosition(hole.Position + hole.Forward * 0.04f, _previewDuration).SetLink(this);
            while (crawl.IsActive)
            {
                yield return null;
            }

            preview.SceneObject.SetActive(false);
        }

        if (_bees.Count >= _maxBeeCount && _bees.Count > 0)
        {
            _bees[0].SceneObject.SetActive(false);
        }

        if (_beeType != null && _pickupPooling.TryGet(_beeType, out var item, true) && item != null && item.GetComponent<Bee>() is { } bee)
        {
            var at = _spawnTransform ?? Transform;
            item.Transform.SetParent(null, true);
            item.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            if (item.GetComponent<Rigidbody>() is { } body)
            {
                body.Position = at.Position;
                body.Velocity = Vector3.Zero;
            }

            bee.SetBeehive(this);
            Released++;
        }

        _isBusy = false;
    }
}
