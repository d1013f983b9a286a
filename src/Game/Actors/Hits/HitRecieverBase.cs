using System.Numerics;
using Quests;
using Zoo.Engine;

/// <summary>
/// A body part (or a prop) that can be hit: contacts, trigger entries and direct blows all end in <see cref="Hit"/>,
/// which raises <see cref="OnHit"/> and then <see cref="HitEvent"/>.
/// </summary>
public abstract class HitRecieverBase : Component, IQuestHitReceiver
{
    /// <summary>The least speed of a contact or trigger hit; handed to every listener with the hit.</summary>
    public float _impulseTrigger = 2f;

    /// <summary>The tag the hitting body or its collider must carry; empty accepts any body.</summary>
    public string _hitSourceTag = "HitSource";

    /// <summary>The authored listener without arguments, called after <see cref="OnHit"/>.</summary>
    public Action? HitEvent;

    // Lists, not multicast delegates: the characters' quest listeners subscribe at every arrival.
    private readonly HandlerList<HitDelegate> _onHit = new();
    private readonly HandlerList<Action<SceneObject?, Vector3, Vector3, float>> _questListeners = new();

    public event HitDelegate? OnHit
    {
        add => _onHit.Add(value);
        remove => _onHit.Remove(value);
    }

    public event Action? OnStab;

    event Action<SceneObject?, Vector3, Vector3, float>? IQuestHitReceiver.OnHit
    {
        add => _questListeners.Add(value);
        remove => _questListeners.Remove(value);
    }

    public float ImpulseTrigger => _impulseTrigger;

    public void Hit(SceneObject? gameObject, Vector3 point, Vector3 impulse)
    {
        var count = _onHit.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                _onHit[i]?.Invoke(gameObject, point, impulse, _impulseTrigger);
            }
        }
        finally
        {
            _onHit.EndRaise();
        }

        _questListeners.Raise(gameObject, point, impulse, _impulseTrigger);
        HitEvent?.Invoke();
    }

    public void Stab() => OnStab?.Invoke();

    /// <summary>The tag rule: no tag wanted, or the body or the collider carries it.</summary>
    protected bool IsHitSource(SceneObject body, SceneObject collider) =>
        string.IsNullOrEmpty(_hitSourceTag) || body.CompareTag(_hitSourceTag) || collider.CompareTag(_hitSourceTag);
}
