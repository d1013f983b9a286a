using Veltrane.Actors;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>A mouth that bites the food its trigger meets: a collider on one of its layers whose body carries an <see cref="IEdibleFood"/>.</summary>
public sealed class EaterMouth : Component
{
    public TriggerEnterListener? _triggerListener;
    public int _layers = ~0;
    private Transform _transform = null!;

    public void OnFoodEntered(Collider collider)
    {
        if (!Utilities.Contains(_layers, collider.SceneObject.Layer) || collider.AttachedRigidbody is not { } body)
        {
            return;
        }

        body.SceneObject.GetComponent<IEdibleFood>()?.Bite(_transform);
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _triggerListener ??= GetComponent<TriggerEnterListener>();
        if (_triggerListener != null)
        {
            _triggerListener.TriggerEntered += OnFoodEntered;
        }
    }

    protected override void OnDestroy()
    {
        if (_triggerListener != null)
        {
            _triggerListener.TriggerEntered -= OnFoodEntered;
        }
    }
}
