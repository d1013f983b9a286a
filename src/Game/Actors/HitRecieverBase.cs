using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>A body part that can be hit: <see cref="Hit"/> raises <see cref="OnHit"/> and then the authored hit listeners.</summary>
public class HitRecieverBase : Component
{
    /// <summary>Whether hits on this receiver push the body (passed on to the listeners).</summary>
    public bool _impulseTrigger = true;

    /// <summary>The authored hit listeners, run after <see cref="OnHit"/>.</summary>
    public readonly List<Action> _onHitEvents = new();

    /// <summary>(source object, world point, impulse, impulse trigger).</summary>
    public event Action<SceneObject, Vector3, Vector3, bool>? OnHit;

    public bool ImpulseTrigger => _impulseTrigger;

    public virtual void Hit(SceneObject gameObject, Vector3 point, Vector3 impulse)
    {
        OnHit?.Invoke(gameObject, point, impulse, _impulseTrigger);
        foreach (var listener in _onHitEvents)
        {
            listener();
        }
    }
}
