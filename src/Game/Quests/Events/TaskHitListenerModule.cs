using GeneralTools;
using System.Numerics;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// On a character: reports a hit of its body aggregate by a pooled item to the hub as <c>OnHitActor</c>; items that
/// decide a hit themselves call <see cref="InvokeHitEvent"/>. The head aggregate is not heard.
/// </summary>
public sealed class TaskHitListenerModule : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<SceneObject?, Vector3, Vector3, float>? _onHitHandler;

    // Characters walk scenes without quests as well (showcases, rigs): there nothing listens and nothing is reported.
    [Inject]
    private TaskEventCollector? _taskEventCollector;

    private IQuestHitReceiver? _subscribed;

    /// <summary>The character's body hit aggregate.</summary>
    public IQuestHitReceiver? BodyHitReciever { get; set; }

    public TaskEventCollector? TaskEventCollector
    {
        get => _taskEventCollector;
        set => _taskEventCollector = value;
    }

    public void InvokeHitEvent(PickupTypes pickupType) => TaskEventCollector?.RaiseHitActor(pickupType);

    protected override void OnEnable()
    {
        _subscribed = BodyHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += _onHitHandler ??= OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= _onHitHandler;
            _subscribed = null;
        }
    }

    private void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        if (PooledKind.Of(source) is { } kind)
        {
            TaskEventCollector?.RaiseHitActor(kind);
        }
    }
}
