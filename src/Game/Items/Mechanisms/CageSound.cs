using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// The clang of a cage: a hit on the cage's receiver plays its sound (louder for harder hits) and reports the hit,
/// with the kind of the pooled item that struck it or none, to the quest hub; both at most once per second.
/// </summary>
public sealed class CageSound : Component
{
    public HitRecieverBase? _hitReciever;
    public Sound? _hitSound;
    public Transform? _transform;
    public float _period = 1f;
    public Vector2 _hitForceMinMax = new(0f, 4f);
    private float _time = float.NegativeInfinity;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private TaskEventCollector _taskEventCollector = null!;

    public int Played { get; private set; }

    public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        var now = Time.Time;
        if (now - _time < _period)
        {
            return;
        }

        _time = now;
        Played++;
        var sound = _audioManager.PlaySound(_hitSound, point);
        if (sound != null)
        {
            sound.Volume = HitSoundManager.Volume(impulse, _hitForceMinMax);
        }

        var kind = source != null && !source.IsDestroyed ? source.GetComponent<PickupPoolingItem>()?.ItemType : null;
        _taskEventCollector.RaiseHitCage(kind);
    }

    protected override void OnCreate()
    {
        _hitReciever ??= GetComponent<HitRecieverBase>();
        _transform ??= Transform;
    }

    protected override void OnEnable()
    {
        if (_hitReciever != null)
        {
            _hitReciever.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_hitReciever != null)
        {
            _hitReciever.OnHit -= OnHit;
        }
    }
}
