using System.Numerics;
using Quests;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// Gathers the receivers of a head or a body into one event that passes at most one hit per <see cref="_minPeriod"/>;
/// a dropped hit does not move the last hit time.
/// </summary>
public class RagdollHitReciever : Component, IQuestHitReceiver
{
    public HitRecieverBase[] _hits = Array.Empty<HitRecieverBase>();
    public float _minPeriod = 0.2f;
    private float _lastHitTime;
    private bool _subscribed;
    private Action<SceneObject?, Vector3, Vector3, float>? _questListeners;

    public event HitDelegate? OnHit;

    event Action<SceneObject?, Vector3, Vector3, float>? IQuestHitReceiver.OnHit
    {
        add => _questListeners += value;
        remove => _questListeners -= value;
    }

    public IReadOnlyList<HitRecieverBase> Hits => _hits;

    public void Hit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        var now = Time.Time;
        if (now - _lastHitTime < _minPeriod)
        {
            return;
        }

        _lastHitTime = now;
        OnHit?.Invoke(gameObject, point, impulse, impulseTrigger);
        _questListeners?.Invoke(gameObject, point, impulse, impulseTrigger);
    }

    protected override void OnStart()
    {
        _subscribed = true;
        foreach (var hit in _hits)
        {
            if (hit != null)
            {
                hit.OnHit += Hit;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        foreach (var hit in _hits)
        {
            if (hit != null)
            {
                hit.OnHit -= Hit;
            }
        }
    }
}
