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
    // Lists, not multicast delegates: the characters' quest listeners subscribe at every arrival.
    private readonly HandlerList<HitDelegate> _onHit = new();
    private readonly HandlerList<Action<SceneObject?, Vector3, Vector3, float>> _questListeners = new();

    public event HitDelegate? OnHit
    {
        add => _onHit.Add(value);
        remove => _onHit.Remove(value);
    }

    event Action<SceneObject?, Vector3, Vector3, float>? IQuestHitReceiver.OnHit
    {
        add => _questListeners.Add(value);
        remove => _questListeners.Remove(value);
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
        var count = _onHit.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                _onHit[i]?.Invoke(gameObject, point, impulse, impulseTrigger);
            }
        }
        finally
        {
            _onHit.EndRaise();
        }

        _questListeners.Raise(gameObject, point, impulse, impulseTrigger);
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
